namespace Tessary.Engine;

/// <summary>
/// The changes a world counted since they were last taken (<see cref="WorldContents.TakeChanges"/>): placements
/// that moved, each with everything below it, and renderers whose own look changed; or, when anything else changed
/// or too much to list, <see cref="Unlisted"/>, and everything must be looked at again.
/// </summary>
public sealed class WorldChanges
{
    internal readonly List<Transform> moved = new();
    internal readonly List<Component> altered = new();

    public IReadOnlyList<Transform> Moved => moved;
    public IReadOnlyList<Component> Altered => altered;
    public bool Unlisted { get; internal set; }
}
