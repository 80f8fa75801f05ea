namespace Styles;

/// <summary>Lines cleared with one move.</summary>
[Serializable]
public sealed class ClearRowsStyleUnlock : StyleUnlockData
{
    public int _targetClearRowCount;

    public int TargetClearRowCount => _targetClearRowCount;
}
