using Tessary.Engine;

namespace Tessary;

/// <summary>The one live instance, per run, of a component that survives scene changes; later copies give way.</summary>
public sealed class LiveInstance<T> where T : Component
{
    private readonly RunLocal<T> _value = new();

    /// <summary>The live instance, or null.</summary>
    public T? Value => _value.Value is { } live && live.IsAlive() ? live : null;

    /// <summary>
    /// Makes <paramref name="candidate"/> the instance and keeps its object across scene changes; false, and
    /// nothing changed, when another instance lives.
    /// </summary>
    public bool Claim(T candidate)
    {
        if (Value is { } other && other != candidate) return false;
        _value.Value = candidate;
        candidate.GameObject.Runtime.KeepAcrossScenes(candidate.GameObject);
        return true;
    }
}
