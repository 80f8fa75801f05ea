namespace Tessary.Engine;

/// <summary>An engine service that runs once per frame in a fixed phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Step();
}
