namespace Tessary.Engine;

public static class EngineObjectExtensions
{
    /// <summary>The one test for "does it still exist": false for null and for a destroyed object.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? target) =>
        target is not null && !target.destroyed;
}
