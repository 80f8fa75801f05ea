using Events;
using Tessary;

namespace Ach;

/// <summary>Achieved by clearing lines with this many placements in a row.</summary>
public sealed class ClearRowConsecutivelyAch : BaseAch, IHandle<LineClearedMessage>
{
    public int targetRows;

    public void Handle(LineClearedMessage message)
    {
        if (message.streak >= targetRows && !GameManager.TutorialRunning) ChangeProgress(Achieved);
    }
}
