namespace Tessary.Engine;

/// <summary>
/// What the world pass draws: the mesh, sprite and line renderers that are enabled on active objects, in the
/// order they became so, and a count of the changes to them. Renderers enter and leave as they are enabled and
/// disabled, and every change to a placement, a material or a renderer counts, so a frame's fingerprint and its
/// drawing neither walk the objects nor read them all back to learn whether anything moved: their scattered
/// memory made that cost more than the drawing it served. Which placements and renderers changed is kept too, up to
/// a bound, for a drawing that redoes only those (see <see cref="TakeChanges"/>).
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

    /// <summary>Changes listed by object beyond this many are only counted: the next taker redoes everything.</summary>
    private const int MostListed = 256;

    private readonly List<Transform> _moved = new();
    private readonly List<Component> _altered = new();
    // Until someone takes the changes, nothing is known of what came before.
    private bool _unlisted = true;

    /// <summary>A change that is not listed by object: renderers came or went, or a shown material changed.</summary>
    internal void Changed()
    {
        Version++;
        _unlisted = true;
    }

    /// <summary>A placement changed: it and everything below it.</summary>
    internal void Moved(Transform transform) => Listed(_moved, transform);

    /// <summary>A renderer's own look changed.</summary>
    internal void Altered(Component renderer) => Listed(_altered, renderer);

    private void Listed<T>(List<T> list, T changed)
    {
        Version++;
        if (_unlisted) return;
        if (list.Count < MostListed) list.Add(changed);
        else _unlisted = true;
    }

    /// <summary>
    /// Hands the changes since the last take over to <paramref name="into"/>, for a drawing that keeps what it drew and
    /// redoes only what changed. One taker only: a second would miss what the first took.
    /// </summary>
    public void TakeChanges(WorldChanges into)
    {
        into.moved.Clear();
        into.altered.Clear();
        into.Unlisted = _unlisted;
        if (!_unlisted)
        {
            into.moved.AddRange(_moved);
            into.altered.AddRange(_altered);
        }
        _moved.Clear();
        _altered.Clear();
        _unlisted = false;
    }

    internal void Add(MeshRenderer mesh) => Enter(_meshes, mesh, mesh.Material);
    internal void Remove(MeshRenderer mesh) => Leave(_meshes, mesh, mesh.Material);
    internal void Add(SpriteRenderer sprite) => Enter(_sprites, sprite, null);
    internal void Remove(SpriteRenderer sprite) => Leave(_sprites, sprite, null);
    internal void Add(LineRenderer line) => Enter(_lines, line, line.Material);
    internal void Remove(LineRenderer line) => Leave(_lines, line, line.Material);

    /// <summary>A renderer starts drawing, with <paramref name="material"/> where it has one.</summary>
    private void Enter<T>(List<T> renderers, T renderer, Material? material)
    {
        renderers.Add(renderer);
        material?.DrawnByOneMore();
        Changed();
    }

    private void Leave<T>(List<T> renderers, T renderer, Material? material)
    {
        if (!renderers.Remove(renderer)) return;
        material?.DrawnByOneFewer();
        Changed();
    }
}
