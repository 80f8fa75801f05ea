using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The source of the game's random draws: unseeded in play. A bot seeds its own run so that its games can
/// be replayed; each run (runtime) has its own source, so runs side by side never share draws.
/// </summary>
public static class GameRandom
{
    private static readonly RunLocal<Random> seeded = new();

    /// <summary>This run's source; outside a run, the shared unseeded one.</summary>
    public static Random Draws => Runtime.Current is not null && seeded.Value is { } run ? run : Random.Shared;

    /// <summary>From now on this run draws from a source seeded with <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => seeded.Value = new Random(seed);
}
