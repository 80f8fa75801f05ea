using System.Runtime.CompilerServices;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A class-wide reference that belongs to one run of the game: each runtime sees its own, so headless runs
/// side by side (tests) never share a popup or a cached template.
/// </summary>
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2091", Justification = "The table's constructor requirement serves GetOrCreateValue, which is never called here.")]
public sealed class RunLocal<T> where T : class
{
    private readonly ConditionalWeakTable<Runtime, T> _values = new();

    public T? Value
    {
        get => _values.TryGetValue(Runtime.Require(), out var value) ? value : null;
        set
        {
            var runtime = Runtime.Require();
            if (value is null) _values.Remove(runtime);
            else _values.AddOrUpdate(runtime, value);
        }
    }
}
