using Events;
using Tessary;

namespace Ach;

/// <summary>Achieved by removing at least this many board lines' worth of blocks with one placement.</summary>
public sealed class ClearRowConcurrentAch : BaseAch, IHandle<LineClearedMessage>
{
    public int targetRows;

    public void Handle(LineClearedMessage message)
    {
        if (message.board is { } board && message.tilesAmount >= targetRows * board.Size && !GameManager.TutorialRunning) ChangeProgress(Achieved);
    }
}
