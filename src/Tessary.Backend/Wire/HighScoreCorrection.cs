namespace Tessary.Backend.Wire;

/// <summary>High-score corrections an administrator can order; the numbers are what the game reads.</summary>
public enum HighScoreCorrection { None = 0, SetTo = 1, BackToPrevious = 2 }
