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

    /// <summary>Whether the recorded changes add up to the score and the score is plausible.</summary>
    public static bool MatchesHistory(int score, List<ObscuredInt> changes)
    {
        long history = 0;
        foreach (var change in changes) history += change;
        return history == score && IsPlausible(score);
    }

    /// <summary>Whether the score is plausible; a rejection is logged, and the caller counts the score as 0.</summary>
    public static bool Check(int score, string what)
    {
        if (IsPlausible(score)) return true;
        Log.Warning($"Implausible {what} {score} is not trusted; it counts as 0.");
        return false;
    }
}
