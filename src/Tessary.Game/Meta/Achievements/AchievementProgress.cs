namespace Ach;

/// <summary>One achievement as the games service keeps it.</summary>
public readonly record struct AchievementProgress(string Id, double PercentCompleted);
