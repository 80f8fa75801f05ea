using Events;
using Tessary;

namespace Ach;

/// <summary>Achieved after ending this many games above the previous high score.</summary>
public sealed class BreakHighscoreAch : BaseAch, IHandle<NewHighscoreMessage>
{
    public int newHighscoreTimes;

    public void Handle(NewHighscoreMessage message)
    {
        if (!GameManager.TutorialRunning) ChangeProgress(Achieved / newHighscoreTimes);
    }
}
