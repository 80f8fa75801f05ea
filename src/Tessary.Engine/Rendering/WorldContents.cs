namespace Tessary.Engine;

/// <summary>
/// What the world pass draws: the mesh, sprite and line renderers that are enabled on active objects, in the
/// order they became so. Renderers enter and leave as they are enabled and disabled, so a frame's fingerprint and
/// its drawing read the same lists without walking the objects, whose scattered memory made that walk cost more
/// than the drawing it served.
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

    internal void Add(MeshRenderer mesh) => _meshes.Add(mesh);
    internal void Remove(MeshRenderer mesh) => _meshes.Remove(mesh);
    internal void Add(SpriteRenderer sprite) => _sprites.Add(sprite);
    internal void Remove(SpriteRenderer sprite) => _sprites.Remove(sprite);
    internal void Add(LineRenderer line) => _lines.Add(line);
    internal void Remove(LineRenderer line) => _lines.Remove(line);
}
