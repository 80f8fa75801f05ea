namespace Tessary;

/// <summary>What one game of the bot came to.</summary>
public sealed record GameSummary(int Moves, int Lines, int Bombs, int Score, int Turns, int Boosters, int Undos, int Frames, bool EndedWithPopup);
