namespace Tessary;

/// <summary>The three aids besides placing pieces; stored as integers in saved games.</summary>
public enum BoosterType
{
    Drill = 0,
    Detonator = 1,
    Undo = 2,
}
