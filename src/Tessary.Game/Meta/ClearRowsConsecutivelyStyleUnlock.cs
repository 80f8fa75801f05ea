namespace Styles;

/// <summary>Moves in a row that each clear at least one line.</summary>
[Serializable]
public sealed class ClearRowsConsecutivelyStyleUnlock : StyleUnlockData
{
    public int _targetClearRowCount;

    public int TargetClearRowCount => _targetClearRowCount;
}
