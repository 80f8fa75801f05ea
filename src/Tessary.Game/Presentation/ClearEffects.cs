using System.Numerics;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// What a line clear looks like beyond the blocks leaving: a flash along each cleared line, a burst of chips
/// from the removed blocks that grows with the number of lines, and a callout ("Double!", "Streak 3") over
/// the clear, kept above the tray. Everything is pooled, so a clear allocates nothing once the pools are built.
/// </summary>
public sealed class ClearEffects : Component, IHandle<LineClearedMessage>
{
    public Board board = null!;
    public ParticlePool particles = null!;
    public ClearCallout callout = null!;

    public float flashSeconds = 0.35f;
    public float flashAlpha = 0.85f;
    /// <summary>A pale gold, so the flash shows on light cell plates as well as on blocks.</summary>
    public Color flashColor = new(1f, 0.93f, 0.6f);
    /// <summary>Chips thrown by each removed block for one line; each further line at once adds one more.</summary>
    public int chipsPerBlock = 2;
    public float chipSpeed = 9f;
    public float chipLifetime = 0.75f;

    private MeshRenderer[] _flashes = [];
    private float[] _flashAge = [];
    private Vector3[] _flashScale = [];
    /// <summary>Which way each flash widens as it fades: across its line, never past the board's ends.</summary>
    private Vector3[] _flashGrowth = [];
    private int _randomState = 0x2545F491;

    protected override void OnCreate() => EventAggregator.Subscribe(this);

    protected override void OnDestroy() => EventAggregator.Unsubscribe(this);

    public void Handle(LineClearedMessage message)
    {
        if (message.board != board || !board.IsAlive()) return;
        var rows = board.ClearedRows;
        var columns = board.ClearedColumns;
        var lines = rows.Count + columns.Count;
        if (lines == 0) return;
        EnsureFlashes();

        var centre = Vector3.Zero;
        var cells = 0;
        var flash = 0;
        for (var i = 0; i < rows.Count; i++) PlayLine(rows[i], rows: true, lines, ref flash, ref centre, ref cells);
        for (var i = 0; i < columns.Count; i++) PlayLine(columns[i], rows: false, lines, ref flash, ref centre, ref cells);
        if (cells > 0) callout.Show(ClearCallout.TextFor(lines, message.streak), centre / cells);
    }

    private void PlayLine(Board.LineAmount line, bool rows, int lines, ref int flash, ref Vector3 centre, ref int cells)
    {
        BoardTile? first = null, last = null;
        for (var i = 0; i < board.Size; i++)
        {
            var cell = rows ? board.GetTileAt(i, line.Line) : board.GetTileAt(line.Line, i);
            if (cell is null) continue;
            first ??= cell;
            last = cell;
            var layers = Math.Max(line.Amount, 1);
            for (var layer = 0; layer < layers; layer++) Burst(cell.Transform.TransformPoint(cell.LayerPosition(layer)), board.GetColorByLayer(layer), lines);
            centre += cell.Transform.Position;
            cells++;
        }
        if (first is null || last is null || flash >= _flashes.Length) return;
        StartFlash(flash++, first, last, Math.Max(line.Amount, 1));
    }

    /// <summary>A bright bar over the cleared layers of the line, in the board's own space so it tilts and turns with it.</summary>
    private void StartFlash(int index, BoardTile first, BoardTile last, int layers)
    {
        var from = first.Transform.LocalPosition;
        var to = last.Transform.LocalPosition;
        var along = to - from;
        var layerDepth = board.TileSize * board.TileHeight;
        var depth = layerDepth * layers;
        var horizontal = MathF.Abs(along.X) >= MathF.Abs(along.Y);
        var length = MathF.Max(MathF.Abs(along.X), MathF.Abs(along.Y)) + board.TileSize;
        var width = board.TileSize * 0.96f;
        var flashTransform = _flashes[index].Transform;
        flashTransform.LocalPosition = (from + to) * 0.5f - Vector3.UnitZ * (depth - layerDepth) * 0.5f;
        _flashScale[index] = horizontal ? new Vector3(length, width, depth * 1.05f) : new Vector3(width, length, depth * 1.05f);
        flashTransform.LocalScale = _flashScale[index];
        _flashGrowth[index] = horizontal ? Vector3.UnitY : Vector3.UnitX;
        _flashes[index].Material.Color = flashColor.WithAlpha(flashAlpha);
        _flashes[index].GameObject.SetActive(true);
        _flashAge[index] = 0f;
    }

    private void Burst(Vector3 at, Color color, int lines)
    {
        var count = chipsPerBlock + lines - 1;
        var speed = chipSpeed * (1f + 0.2f * (lines - 1));
        for (var i = 0; i < count; i++)
        {
            // Up and out towards the viewer, spread to the sides.
            var velocity = new Vector3((Next() - 0.5f) * 2f, 0.6f + Next(), -0.4f - Next() * 0.6f) * speed;
            var tint = Color.Lerp(color, Color.white, Next() * 0.35f);
            particles.Emit(at, velocity, tint, board.TileSize * (0.18f + Next() * 0.14f), chipLifetime * (0.7f + Next() * 0.6f));
        }
    }

    protected override void OnUpdate()
    {
        var delta = GameTime.DeltaTime;
        for (var i = 0; i < _flashes.Length; i++)
        {
            if (!_flashes[i].GameObject.ActiveSelf) continue;
            _flashAge[i] += delta;
            var t = _flashAge[i] / flashSeconds;
            if (t >= 1f)
            {
                _flashes[i].GameObject.SetActive(false);
                continue;
            }
            // Bright for most of its time, then gone quickly.
            _flashes[i].Material.Color = flashColor.WithAlpha(flashAlpha * (1f - t * t));
            _flashes[i].Transform.LocalScale = _flashScale[i] * (Vector3.One + _flashGrowth[i] * (0.25f * t));
        }
    }

    /// <summary>One bar for every row and column the board can clear at once, built with the first clear.</summary>
    private void EnsureFlashes()
    {
        var needed = board.Size * 2;
        if (_flashes.Length >= needed) return;
        _flashes = new MeshRenderer[needed];
        _flashAge = new float[needed];
        _flashScale = new Vector3[needed];
        _flashGrowth = new Vector3[needed];
        for (var i = 0; i < needed; i++)
        {
            var bar = MeshRenderer.AddCube(board.Transform, "Line Flash", Vector3.One, Vector3.Zero, Color.white.WithAlpha(0f));
            bar.Material.Unlit = true;
            bar.GameObject.SetActive(false);
            _flashes[i] = bar;
        }
    }

    /// <summary>A cheap uniform draw in [0, 1); the effects need no shared random source.</summary>
    private float Next()
    {
        _randomState ^= _randomState << 13;
        _randomState ^= _randomState >>> 17;
        _randomState ^= _randomState << 5;
        return (_randomState & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>The effects of the play scene: a pool of chips at the scene root and the callout on <paramref name="hud"/>.</summary>
    public static ClearEffects Build(Board board, RectTransform hud, float lowestCalloutWorldY)
    {
        var root = new GameObject("Clear Effects");
        var pool = root.AddComponent<ParticlePool>();
        var shown = ClearCallout.Build(hud, lowestCalloutWorldY);
        return root.AddComponent(new ClearEffects { board = board, particles = pool, callout = shown });
    }
}
