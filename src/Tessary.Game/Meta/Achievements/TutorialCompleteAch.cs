using Events;

namespace Ach;

/// <summary>Achieved by finishing the tutorial.</summary>
public sealed class TutorialCompleteAch : BaseAch, IHandle<TutorialCompletedMessage>
{
    public void Handle(TutorialCompletedMessage message) => ChangeProgress(Achieved);
}
