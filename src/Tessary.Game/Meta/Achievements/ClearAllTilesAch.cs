using Events;
using Tessary;

namespace Ach;

/// <summary>Achieved by emptying the whole board in a running game at or after a stage (0 is the first).</summary>
public sealed class ClearAllTilesAch : BaseAch, IHandle<BoardEmptiedMessage>
{
    public int targetStage;

    public void Handle(BoardEmptiedMessage message)
    {
        if (GameManager.Instance is { } manager && !manager.GetGameOverFlag() && manager.CurrentStage >= targetStage && !manager.IsTutorial)
            ChangeProgress(Achieved);
    }
}
