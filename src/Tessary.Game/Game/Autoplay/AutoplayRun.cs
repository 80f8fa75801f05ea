using System.Diagnostics;
using System.Globalization;
using Tessary.Engine;

namespace Tessary;

/// <summary>The totals of a run of bot games.</summary>
public sealed record AutoplayTotals(IReadOnlyList<GameSummary> Games, int Exceptions, int Errors, int Breaches, int MissedDrags, TimeSpan Elapsed)
{
    public int Moves => Games.Sum(static g => g.Moves);
    public bool Clean => Exceptions == 0 && Errors == 0 && Breaches == 0 && MissedDrags == 0;
}

/// <summary>Plays a number of bot games headlessly on the real play scene and reports each game and the total.</summary>
public static class AutoplayRun
{
    /// <summary>
    /// Plays <paramref name="games"/> games, writing one line per game and a total to <paramref name="output"/>.
    /// A <paramref name="seed"/> makes the piece draws and the bot's choices repeat. Without
    /// <paramref name="dataPath"/> the games are saved in a temporary folder, so a player's own record is never touched.
    /// When <paramref name="stopRequested"/> turns true (Ctrl+C, a termination signal) the game under way ends
    /// there, is saved as a quit saves it, and the total covers the games finished.
    /// With <paramref name="byKeys"/> the bot plays by the keyboard alone.
    /// </summary>
    public static AutoplayTotals Run(TextWriter output, int games, int? seed, string? dataPath = null, Func<bool>? stopRequested = null, bool byKeys = false)
    {
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(screenSize: new Vector2Int(540, 960), dataPath: dataPath);
        var logger = host.Runtime.Logger;
        logger.MinimumOutputLevel = LogType.Warning;
        var exceptions = 0;
        var errors = 0;
        logger.MessageReceived += (_, _, type) =>
        {
            if (type == LogType.Exception) exceptions++;
            else if (type == LogType.Error) errors++;
        };
        GameScenes.Register(host.Runtime);
        // A bot's games are no player's: nothing of them goes to the server.
        ServerSettings.Current = ServerSettings.Offline;
        if (seed is { } value) GameRandom.Seed(value);
        var bot = new AutoplayBot(host, seed is { } s ? new Random(s) : new Random(), byKeys) { StopRequested = stopRequested ?? (static () => false) };
        var summaries = new List<GameSummary>(games);
        try
        {
            for (var i = 1; i <= games; i++)
            {
                if (bot.PlayGame(startNext: i < games) is not { } game)
                {
                    output.WriteLine($"stopped: game {i} was under way");
                    break;
                }
                summaries.Add(game);
                output.WriteLine(Describe(i, game));
            }
        }
        catch (Exception e)
        {
            exceptions++;
            output.WriteLine($"game {summaries.Count + 1} stopped: {e.GetType().Name}: {e.Message}");
        }
        host.Quit();
        foreach (var breach in bot.Breaches) output.WriteLine("broken rule " + breach);
        var totals = new AutoplayTotals(summaries, exceptions, errors, bot.Breaches.Count, bot.MissedDrags, clock.Elapsed);
        output.WriteLine(Describe(totals));
        return totals;
    }

    private static string Describe(int index, GameSummary game) => string.Create(CultureInfo.InvariantCulture,
        $"game {index}: moves {game.Moves}, lines {game.Lines}, bombs {game.Bombs}, score {game.Score}, turns {game.Turns}, boosters {game.Boosters}, undos {game.Undos}, frames {game.Frames}{(game.EndedWithPopup ? "" : ", no game-over popup")}");

    private static string Describe(AutoplayTotals totals)
    {
        var games = totals.Games;
        var count = Math.Max(games.Count, 1);
        var seconds = Math.Max(totals.Elapsed.TotalSeconds, 1e-9);
        return string.Create(CultureInfo.InvariantCulture,
            $"total: games {games.Count}, moves {totals.Moves}, lines {games.Sum(static g => g.Lines)}, bombs {games.Sum(static g => g.Bombs)}, " +
            $"scores mean {games.Sum(static g => (long)g.Score) / count} max {(games.Count == 0 ? 0 : games.Max(static g => g.Score))}, " +
            $"moves per game {totals.Moves / (double)count:F1}, moves per second {totals.Moves / seconds:F1}, " +
            $"exceptions {totals.Exceptions}, errors {totals.Errors}, broken rules {totals.Breaches}, missed drags {totals.MissedDrags}");
    }
}
