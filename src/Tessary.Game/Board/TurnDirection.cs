namespace Tessary;

/// <summary>Quarter turns of the board and of pieces, as the player sees them.</summary>
public enum TurnDirection
{
    /// <summary>Clockwise.</summary>
    Right = 0,
    /// <summary>Counter-clockwise.</summary>
    Left = 1,
}
