namespace Tessary.Engine;

/// <summary>Where a frame system runs within <see cref="Runtime.Tick"/>.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before any component starts or updates (network polls, pointer routing).</summary>
    BeforeUpdate,
    /// <summary>After updates and timed sequences, before late updates (tweens).</summary>
    AfterUpdate,
}
