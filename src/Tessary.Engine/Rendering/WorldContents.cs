namespace Tessary.Engine;

/// <summary>
/// What the world pass draws: the mesh, sprite and line renderers that are enabled on active objects, in the
/// order they became so, and a count of the changes to them. Renderers enter and leave as they are enabled and
/// disabled, and every change to a placement, a material or a renderer counts, so a frame's fingerprint and its
/// drawing neither walk the objects nor read them all back to learn whether anything moved: their scattered
/// memory made that cost more than the drawing it served.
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

    /// <summary>Grows with every change that may alter what the world shows; equal counts mean the world looks the same.</summary>
    public long Version { get; private set; }

    internal void Changed() => Version++;

    internal void Add(MeshRenderer mesh)
    {
        _meshes.Add(mesh);
        mesh.Material.DrawnByOneMore();
        Changed();
    }

    internal void Remove(MeshRenderer mesh)
    {
        if (!_meshes.Remove(mesh)) return;
        mesh.Material.DrawnByOneFewer();
        Changed();
    }

    internal void Add(SpriteRenderer sprite)
    {
        _sprites.Add(sprite);
        Changed();
    }

    internal void Remove(SpriteRenderer sprite)
    {
        if (_sprites.Remove(sprite)) Changed();
    }

    internal void Add(LineRenderer line)
    {
        _lines.Add(line);
        line.Material.DrawnByOneMore();
        Changed();
    }

    internal void Remove(LineRenderer line)
    {
        if (!_lines.Remove(line)) return;
        line.Material.DrawnByOneFewer();
        Changed();
    }
}
