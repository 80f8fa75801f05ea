/*
 * Adds up frame time from the start of a non-tutorial game until it ends, and reports full
 * progress once the sum passes the limit.
 */
using System.Text.Json.Serialization;
using Events;
using Tessary.Engine;

namespace Ach;

/// <summary>Achieved by playing one game (not the tutorial) for longer than this many seconds.</summary>
public sealed class SessionLengthAch : BaseAch, IHandle<StartSessionMessage>, IHandle<EndSessionMessage>
{
    public int sessionLengthInSeconds;

    [JsonIgnore] public bool countTimer;
    [JsonIgnore] public float timer;

    public void Handle(StartSessionMessage message)
    {
        if (!message.isTutorial) countTimer = true;
    }

    public void Handle(EndSessionMessage message)
    {
        countTimer = false;
        // Cleared here because the start handler leaves the timer alone; the next game then counts
        // from zero.
        timer = 0f;
    }

    public override void Update()
    {
        if (!countTimer) return;
        timer += GameTime.DeltaTime;
        // Strictly greater: with a limit of 600, a timer at exactly 600 does not count yet.
        if (timer > sessionLengthInSeconds) ChangeProgress(Achieved);
    }

    protected override void AchievementUnlocked()
    {
        base.AchievementUnlocked();
        countTimer = false;
        timer = 0f;
    }
}
