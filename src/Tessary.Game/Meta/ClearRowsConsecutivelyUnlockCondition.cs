/*
 * Listens for line clears and fulfils the unlock once a message's streak reaches the target,
 * keeping the longest streak seen for the progress display.
 */
using Events;
using Tessary;

namespace Styles;

public sealed class ClearRowsConsecutivelyUnlockCondition(ClearRowsConsecutivelyStyleUnlock data, Action? unlockedCallback)
    : StyleUnlockCondition(unlockedCallback), IHandle<LineClearedMessage>
{
    private readonly int _targetClearRowCount = data.TargetClearRowCount;
    private int _longestStreak;

    /// <summary>The longest streak of clearing moves in this run.</summary>
    public override UnlockProgress? Progress => _longestStreak > 0 ? new(_longestStreak, _targetClearRowCount) : null;

    public override void Init() => EventAggregator.Subscribe(this);

    public void Handle(LineClearedMessage message)
    {
        if (GameManager.TutorialRunning) return;
        // The streak arrives ready-made in the message. With a target of 5, streaks of 3 and then
        // 1 leave the progress at 3 of 5.
        _longestStreak = Math.Max(_longestStreak, message.streak);
        if (message.streak < _targetClearRowCount) return;
        Fulfil();
    }
}
