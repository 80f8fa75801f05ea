using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The anti-tamper bound on scores: no honest game goes below zero or anywhere near a billion points, so a
/// score outside that range was edited or overflowed and is not trusted.
/// </summary>
public static class ScorePlausibility
{
    public const int MaxScore = 1_000_000_000;

    public static bool IsPlausible(int score) => score is >= 0 and <= MaxScore;

    /// <summary>The score itself when plausible; otherwise logs the rejection and yields 0.</summary>
    public static int Checked(int score, string what)
    {
        if (IsPlausible(score)) return score;
        Log.Warning($"Implausible {what} {score} is not trusted; it counts as 0.");
        return 0;
    }
}
