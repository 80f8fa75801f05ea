namespace Tessary.Engine;

/// <summary>
/// What the world pass draws in a frame: the enabled mesh, sprite and line renderers of active objects, in
/// hierarchy order. Gathered once a frame, so the frame's fingerprint and its drawing walk the objects once and
/// cannot disagree on what counts.
/// </summary>
public sealed class WorldContents
{
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<LineRenderer> _lines = new();

    public IReadOnlyList<MeshRenderer> Meshes => _meshes;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    public IReadOnlyList<LineRenderer> Lines => _lines;

    public bool IsEmpty => _meshes.Count == 0 && _sprites.Count == 0 && _lines.Count == 0;

    /// <summary>Takes in what <paramref name="runtime"/>'s objects would draw now; nothing is allocated once the lists have grown.</summary>
    public void Gather(Runtime runtime)
    {
        _meshes.Clear();
        _sprites.Clear();
        _lines.Clear();
        var roots = runtime.RootObjects;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true } mesh: _meshes.Add(mesh); break;
                case SpriteRenderer { Enabled: true } sprite: _sprites.Add(sprite); break;
                case LineRenderer { Enabled: true } line: _lines.Add(line); break;
            }
        }
        var transform = go.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i).GameObject);
    }
}
