using Events;
using Tessary;

namespace Styles;

public sealed class ClearRowsUnlockCondition(ClearRowsStyleUnlock data, Action? unlockedCallback)
    : StyleUnlockCondition(unlockedCallback), IHandle<LineClearedMessage>
{
    private readonly int _targetClearRowCount = data.TargetClearRowCount;
    private int _mostLines;

    /// <summary>The most lines cleared with one move in this run.</summary>
    public override UnlockProgress? Progress => _mostLines > 0 ? new(_mostLines, _targetClearRowCount) : null;

    public override void Init() => EventAggregator.Subscribe(this);

    public void Handle(LineClearedMessage message)
    {
        // Measured in blocks: a full line of the board holds Size of them.
        var size = message.board?.Size ?? 0;
        if (GameManager.TutorialRunning) return;
        if (size > 0) _mostLines = Math.Max(_mostLines, message.lineTilesAmount / size);
        if (message.lineTilesAmount < _targetClearRowCount * size) return;
        Fulfil();
    }
}
