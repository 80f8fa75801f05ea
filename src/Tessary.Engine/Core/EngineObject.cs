namespace Tessary.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    /// <summary>Set when the object has really gone (at the end of the frame it was destroyed in).</summary>
    internal bool destroyed;

    /// <summary>Set as soon as destruction was asked for, so a second request is a no-op.</summary>
    internal bool destroyRequested;

    /// <summary>
    /// Destroys the object at the end of the current frame, or at the end of the first frame that comes at
    /// least <paramref name="delaySeconds"/> of game time later. Destroying a game object takes its children.
    /// </summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (!target.IsAlive() || target.destroyRequested) return;
        Runtime.Require().RequestDestroy(target, delaySeconds);
    }
}
