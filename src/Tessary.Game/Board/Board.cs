using System.Numerics;
using Events;
using Styles;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The playing field: Size × Size cells, x the column from the left and y the row from the top. Places
/// pieces, clears full rows and columns by their lowest stack, turns a quarter turn, colours blocks by layer
/// and previews a dragged piece.
/// </summary>
public class Board : Component
{
    public int Size = 8;
    public float TileSize = 1.5f;
    /// <summary>Height of one layer relative to the cell size.</summary>
    public float TileHeight = 0.3f;
    /// <summary>The cell asset; a plain cell with a base plate when none is set.</summary>
    public Template? TilePrefab;
    /// <summary>Seconds of the quarter-turn animation.</summary>
    public float rotateSpeed = 2f;
    public float colorChangeRate = 0.05f;
    public Color[] colorsByLayer = [Color.white];
    public Color tileColor1 = new(0.85f, 0.85f, 0.85f);
    public Color tileColor2 = new(0.75f, 0.75f, 0.75f);
    public BoolGrid? boardShape;

    private List<Color>? currentColors;
    private BoardTile?[,] tiles = new BoardTile?[0, 0];
    private bool isRotating;
    private BoardTile? highlightedTile;
    private Shape? highlightedShape;
    private float colorChangePercentage;
    private readonly HashSet<BoardTile> specialTiles = new();
    private readonly List<Vector2Int> previewedLines = new();
    // Layers each previewed cell would lose, by x + y × Size: a cell where two full lines cross loses the layers of both.
    private int[] _previewHeights = [];
    private bool canRotate = true;
    private int numberOfShapesPlaced;
    private int numberOfTimesRotated;
    private bool isInit;
    private int currentRotation;
    private int numberOfPlacedTiles;
    private int numberOfClearedLineTiles;
    private int numberOfClearedSpecialTiles;
    private int _currentStreak;
    // Set while a stack is swapped for a rebuilt one: the blocks leave without being cleared.
    private bool _restacking;

    // Reused by every placement and preview so that dragging allocates nothing per frame.
    private readonly List<int> _rowIndices = new();
    private readonly List<int> _columnIndices = new();
    private readonly List<LineAmount> _rowAmounts = new();
    private readonly List<LineAmount> _columnAmounts = new();
    private readonly HashSet<Vector2Int> _targetCells = new();
    private readonly List<SpecialTile> _setOff = new();

    public event Action<Shape>? OnShapePlaced;
    public event Action<int>? OnLineCleared;
    public event Action<int>? OnSpecialCleared;
    public event Action? OnColorsChanged;
    public event Action<TurnDirection>? OnBoardRotated;

    public bool HasSpecialTiles => specialTiles.Count > 0;
    public int NumberOfTimesRotated => numberOfTimesRotated;
    public int NumberOfShapesPlaced => numberOfShapesPlaced;
    public int CurrentRotation => currentRotation;
    public int CurrentStreak => _currentStreak;
    public bool IsRotating => isRotating;
    public bool IsEmpty => numberOfPlacedTiles == 0;
    public bool CanRotate => canRotate;
    public int NumberOfPlacedTiles => numberOfPlacedTiles;
    public int NumberOfClearedLineTiles => numberOfClearedLineTiles;
    public int NumberOfClearedSpecialTiles => numberOfClearedSpecialTiles;
    public float ColorChangePercentage => colorChangePercentage;
    public IReadOnlyList<Color> ColorsByLayer => colorsByLayer;

    /// <summary>A full line and the number of layers it clears (its lowest stack).</summary>
    public readonly record struct LineAmount(int Line, int Amount);

    /// <summary>The full rows and columns of the last placement's line check; read while its clear is announced.</summary>
    public IReadOnlyList<LineAmount> ClearedRows => _rowAmounts;
    public IReadOnlyList<LineAmount> ClearedColumns => _columnAmounts;

    public void Init()
    {
        if (isInit) return;
        tiles = new BoardTile?[Size, Size];
        _previewHeights = new int[Size * Size];
        boardShape ??= new BoolGrid(Size, Size, true);

        var half = Size / 2;
        var even = Size % 2 == 0;
        var startX = -half * TileSize + (even ? TileSize / 2f : 0f);
        var startY = half * TileSize - (even ? TileSize / 2f : 0f);
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++)
            {
                if (!boardShape[x, y]) continue;
                var cell = CreateCell();
                cell.Init(TileHeight);
                cell.Transform.SetParent(Transform, keepWorldPlacement: false);
                cell.Transform.LocalScale = new Vector3(TileSize);
                cell.Transform.LocalPosition = new Vector3(startX + TileSize * x, startY - TileSize * y, 0f);
                cell.Transform.LocalRotation = Quaternion.Identity;
                cell.GameObject.Name = "Cell " + x + "x" + y;
                cell.xPos = x;
                cell.yPos = y;
                tiles[x, y] = cell;
                cell.OnShapePlaced += OnShapePlacedOnTile;
                cell.OnShapeHighlighted += OnShapeHighlighted;
                cell.OnContentRemoved += OnContentRemoved;
                cell.OnTilesClearedBySpecial += OnTilesClearedBySpecial;
            }
        }

        if (StyleManager.SelectedStyle is { } style) ChangeStyle(style);
        else GenerateColorList();
        StyleManager.OnStyleChanged += ChangeStyle;
        isInit = true;
    }

    protected override void OnDestroy() => StyleManager.OnStyleChanged -= ChangeStyle;

    private BoardTile CreateCell()
    {
        var made = TilePrefab?.Instantiate().GetComponent<BoardTile>();
        return made ?? BoardTileTemplate.Build();
    }

    public BoardTile? GetTileAt(int x, int y) => tiles[x, y];

    /// <summary>
    /// The cell whose stack (or, where it has none, whose plate) is drawn first along <paramref name="ray"/>:
    /// what the player sees there, a tall stack in front before the cells its top covers on screen.
    /// </summary>
    public BoardTile? CellDrawnAlong(Ray ray)
    {
        BoardTile? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        foreach (var cell in tiles)
        {
            if (cell is null || !Matrix4x4.Invert(cell.Transform.LocalToWorldMatrix, out var worldToCell)) continue;
            // Affine, so a distance along the ray is the same parameter in the cell's own space.
            var origin = Vector3.Transform(ray.Origin, worldToCell);
            var direction = Vector3.TransformNormal(ray.Direction, worldToCell);
            var plateTop = cell.tileHeight * 0.5f;
            var stackTop = Vector3.Transform(cell.DrawnTop, worldToCell).Z;
            if (EntersBox(origin, direction, new Vector3(-0.5f, -0.5f, stackTop), new Vector3(0.5f, 0.5f, plateTop), out var distance) && distance < nearestDistance)
            {
                nearest = cell;
                nearestDistance = distance;
            }
        }
        return nearest;
    }

    /// <summary>Where a ray first meets an axis-aligned box (slab test); false when it misses or the box is behind it.</summary>
    private static bool EntersBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float distance)
    {
        var enter = 0f;
        var leave = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], low = min[axis], high = max[axis];
            if (MathF.Abs(d) < 1e-7f)
            {
                if (o < low || o > high) return Miss(out distance);
                continue;
            }
            var a = (low - o) / d;
            var b = (high - o) / d;
            enter = MathF.Max(enter, MathF.Min(a, b));
            leave = MathF.Min(leave, MathF.Max(a, b));
            if (enter > leave) return Miss(out distance);
        }
        distance = enter;
        return true;
    }

    private static bool Miss(out float distance)
    {
        distance = 0f;
        return false;
    }

    public bool CanPlaceShapeAt(Shape shape, Vector2Int coordinates) =>
        !isRotating && CheckVacantCoordinates(shape.Coordinates, coordinates, Orientation.Unturned);

    /// <summary>True when the footprint fits at <paramref name="coordinates"/> in any of its four quarter-turn orientations.</summary>
    public bool CanPlaceRotatingShapeAt(Shape shape, Vector2Int coordinates)
    {
        if (isRotating) return false;
        var offsets = shape.Coordinates;
        return CheckVacantCoordinates(offsets, coordinates, Orientation.Unturned)
               || CheckVacantCoordinates(offsets, coordinates, Orientation.TurnedRight)
               || CheckVacantCoordinates(offsets, coordinates, Orientation.TurnedLeft)
               || CheckVacantCoordinates(offsets, coordinates, Orientation.HalfTurn);
    }

    private enum Orientation
    {
        Unturned,
        /// <summary>(x, y) becomes (−y, x).</summary>
        TurnedRight,
        /// <summary>(x, y) becomes (y, −x).</summary>
        TurnedLeft,
        /// <summary>(x, y) becomes (−x, −y).</summary>
        HalfTurn,
    }

    private static Vector2Int Orient(Vector2Int offset, Orientation orientation) => orientation switch
    {
        Orientation.TurnedRight => ShapeData.Turn(offset, TurnDirection.Right),
        Orientation.TurnedLeft => ShapeData.Turn(offset, TurnDirection.Left),
        Orientation.HalfTurn => new Vector2Int(-offset.x, -offset.y),
        _ => offset,
    };

    private bool CheckVacantCoordinates(List<Vector2Int> offsets, Vector2Int anchor, Orientation orientation)
    {
        for (var i = 0; i < offsets.Count; i++)
        {
            var cell = CellAt(anchor + Orient(offsets[i], orientation));
            if (cell is null || !cell.IsVacant) return false;
        }
        return true;
    }

    /// <summary>The existing cell at (x, y), none when outside the board or missing.</summary>
    internal BoardTile? CellAt(Vector2Int position) =>
        position.x >= 0 && position.y >= 0 && position.x < Size && position.y < Size ? tiles[position.x, position.y] : null;

    /// <summary>Places the piece without testing; callers test with <see cref="CanPlaceShapeAt"/> first.</summary>
    public void PlaceShapeAt(Shape shape, Vector2Int coordinates)
    {
        CollectTouchedLines(shape, coordinates);
        foreach (var offset in shape.Coordinates)
        {
            var target = coordinates + offset;
            var cell = tiles[target.x, target.y]!;
            var stack = shape.GetTilesAt(offset.x, offset.y) ?? [];
            cell.AddContent(stack);
            numberOfPlacedTiles += stack.Count;
            if (cell.HasSpecialContent) specialTiles.Add(cell);
        }

        CheckForLines(_rowIndices, _columnIndices);

        OnShapePlaced?.Invoke(shape);
        numberOfShapesPlaced++;
        EventAggregator.Publish(new ShapePlacedMessage { shape = shape });
        shape.isPlaced = true;
    }

    /// <summary>The rows and columns of the footprint at <paramref name="anchor"/>, in the order touched, and its cells.</summary>
    private void CollectTouchedLines(Shape shape, Vector2Int anchor)
    {
        _rowIndices.Clear();
        _columnIndices.Clear();
        _targetCells.Clear();
        foreach (var offset in shape.Coordinates)
        {
            var position = anchor + offset;
            if (!_rowIndices.Contains(position.y)) _rowIndices.Add(position.y);
            if (!_columnIndices.Contains(position.x)) _columnIndices.Add(position.x);
            _targetCells.Add(position);
        }
    }

    /// <summary>
    /// Stacks a new block of <paramref name="kind"/> on the cell, in its layer's colour at once, as a rebuilt
    /// board needs; a kind without a template gets a regular block.
    /// </summary>
    public void AddNewBlockAt(int x, int y, IReadOnlyDictionary<TileContent.TileType, Template> templates, TileContent.TileType kind)
    {
        var template = templates.GetValueOrDefault(kind) ?? templates[TileContent.TileType.Regular];
        var block = template.Instantiate().GetComponent<TileContent>()!;
        block.TweenColor(GetColorByLayer(GetTileAt(x, y)!.StackSize), 0f);
        AddTileContentAt(x, y, block);
    }

    /// <summary>Stacks new blocks of <paramref name="kinds"/> on the cell, bottom first, as <see cref="AddNewBlockAt"/> does one.</summary>
    public void AddNewBlocksAt(int x, int y, IReadOnlyDictionary<TileContent.TileType, Template> templates, IEnumerable<TileContent.TileType> kinds)
    {
        foreach (var kind in kinds) AddNewBlockAt(x, y, templates, kind);
    }

    /// <summary>
    /// Swaps the cell's stack for new blocks of <paramref name="kinds"/> (an undo) and returns the old blocks. Nothing
    /// is cleared by it, so the board is not announced as emptied even when it passes through empty on the way.
    /// </summary>
    public List<TileContent> RestackAt(int x, int y, IReadOnlyDictionary<TileContent.TileType, Template> templates, List<TileContent.TileType> kinds)
    {
        _restacking = true;
        List<TileContent> removed;
        try
        {
            removed = tiles[x, y]!.RemoveAllContent();
        }
        finally
        {
            _restacking = false;
        }
        AddNewBlocksAt(x, y, templates, kinds);
        return removed;
    }

    public void AddTileContentAt(int x, int y, TileContent content)
    {
        var cell = tiles[x, y]!;
        cell.AddContent(content);
        if (cell.HasSpecialContent) specialTiles.Add(cell);
        numberOfPlacedTiles++;
    }

    private void OnShapePlacedOnTile(Shape shape, BoardTile cell)
    {
        var anchor = new Vector2Int(cell.xPos, cell.yPos);
        if (CanPlaceShapeAt(shape, anchor)) PlaceShapeAt(shape, anchor);
    }

    /// <summary>Fills <paramref name="amounts"/> with each full line of <paramref name="lines"/> and its lowest stack.</summary>
    private void CreateLineAmounts(List<int> lines, bool rows, HashSet<Vector2Int>? ignore, List<LineAmount> amounts)
    {
        amounts.Clear();
        foreach (var line in lines)
        {
            var amount = -1;
            var full = true;
            for (var i = 0; i < Size; i++)
            {
                var position = rows ? new Vector2Int(i, line) : new Vector2Int(line, i);
                var cell = tiles[position.x, position.y];
                if (cell is null || (ignore is not null && ignore.Contains(position))) continue;
                if (cell.IsVacant)
                {
                    full = false;
                    break;
                }
                amount = amount == -1 ? cell.StackSize : Math.Min(amount, cell.StackSize);
            }
            if (full) amounts.Add(new LineAmount(line, amount));
        }
    }

    private void CheckForLines(List<int> rows, List<int> columns)
    {
        numberOfClearedLineTiles = 0;
        numberOfClearedSpecialTiles = 0;
        CreateLineAmounts(rows, rows: true, ignore: null, _rowAmounts);
        CreateLineAmounts(columns, rows: false, ignore: null, _columnAmounts);

        _setOff.Clear();
        foreach (var (line, amount) in _rowAmounts) ClearLine(line, amount, rows: true);
        foreach (var (line, amount) in _columnAmounts) ClearLine(line, amount, rows: false);
        foreach (var special in _setOff) special.ActivateEffect();

        if (_rowAmounts.Count == 0 && _columnAmounts.Count == 0)
        {
            _currentStreak = 0;
            return;
        }

        if (colorChangePercentage >= 1f)
        {
            var first = colorsByLayer[0];
            Array.Copy(colorsByLayer, 1, colorsByLayer, 0, colorsByLayer.Length - 1);
            colorsByLayer[^1] = first;
            colorChangePercentage = 0f;
        }
        else
        {
            colorChangePercentage += colorChangeRate;
        }
        GenerateColorList();
        OnColorsChanged?.Invoke();
        RecolorCells();

        OnLineCleared?.Invoke(numberOfClearedLineTiles);
        _currentStreak = numberOfClearedLineTiles < Size ? 0 : _currentStreak + 1;
        EventAggregator.Publish(new LineClearedMessage
        {
            board = this,
            tilesAmount = numberOfClearedLineTiles + numberOfClearedSpecialTiles,
            lineTilesAmount = numberOfClearedLineTiles,
            streak = _currentStreak,
        });
    }

    private void ClearLine(int line, int amount, bool rows)
    {
        for (var pass = 0; pass < amount; pass++)
        {
            var count = 0;
            for (var i = 0; i < Size; i++)
            {
                var cell = rows ? tiles[i, line] : tiles[line, i];
                if (cell is null) continue;
                if (cell.RemoveContentItem() is { } removed)
                {
                    removed.PlayRemoveAnimation();
                    if (removed is SpecialTile special) _setOff.Add(special);
                }
                count++;
            }
            numberOfClearedLineTiles += count;
        }
    }

    private void OnContentRemoved(List<TileContent> blocks, BoardTile cell)
    {
        if (!cell.HasSpecialContent) specialTiles.Remove(cell);
        var before = numberOfPlacedTiles;
        numberOfPlacedTiles -= blocks.Count;
        if (before == blocks.Count && !_restacking) EventAggregator.Publish(new BoardEmptiedMessage());
    }

    private void OnTilesClearedBySpecial(int amount)
    {
        OnSpecialCleared?.Invoke(amount);
        numberOfClearedSpecialTiles += amount;
    }

    public Color GetColorByLayer(int layer)
    {
        if (currentColors is null) GenerateColorList();
        if (layer < 0)
        {
            Log.Error("Cannot have a negative layer!");
            return Color.white;
        }
        // Stacks taller than the colour list wrap around it.
        return currentColors!.Count == 0 ? Color.white : currentColors[layer % currentColors.Count];
    }

    private void GenerateColorList()
    {
        currentColors ??= new List<Color>(colorsByLayer.Length);
        currentColors.Clear();
        for (var i = 0; i < colorsByLayer.Length; i++)
            currentColors.Add(Color.Lerp(colorsByLayer[i], colorsByLayer[(i + 1) % colorsByLayer.Length], colorChangePercentage));
    }

    private void RecolorCells()
    {
        foreach (var cell in tiles)
            if (cell is not null && !cell.IsVacant) cell.ChangeColor(currentColors!);
    }

    public void ChangeStyle(Style style)
    {
        colorsByLayer = style.Data.ColorsByLayer;
        tileColor1 = style.Data.BoardTileColor1;
        tileColor2 = style.Data.BoardTileColor2;
        GenerateColorList();
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++)
            {
                if (tiles[x, y] is not { } cell) continue;
                if (!cell.IsVacant) cell.ChangeColor(currentColors!);
                cell.ChangeBackgroundColor((x + y) % 2 == 0 ? tileColor1 : tileColor2);
            }
        }
    }

    public void Rotate(TurnDirection dir)
    {
        if (isRotating || !canRotate) return;
        currentRotation = (currentRotation + (dir == TurnDirection.Right ? 1 : 3)) % 4;
        OnBoardRotated?.Invoke(dir);
        numberOfTimesRotated++;
        ResetHighlightedTiles();
        isRotating = true;

        var n = Size;
        var turned = new BoardTile?[n, n];
        for (var x = 0; x < n; x++)
        {
            for (var y = 0; y < n; y++)
            {
                var cell = dir == TurnDirection.Right ? tiles[y, n - 1 - x] : tiles[n - 1 - y, x];
                turned[x, y] = cell;
                if (cell is null) continue;
                cell.xPos = x;
                cell.yPos = y;
            }
        }
        tiles = turned;

        var degrees = dir == TurnDirection.Right ? -90f : 90f;
        Transform.TweenLocalRotateBy(new Vector3(0f, 0f, degrees), rotateSpeed)
            .SetEase(Ease.InOutSine)
            .OnComplete(() => isRotating = false);
    }

    public void BlockRotation() => canRotate = false;
    public void UnblockRotation() => canRotate = true;
    public void SetCurrentStreak(int streak) => _currentStreak = streak;

    public void ClearAllSpecialTiles()
    {
        if (specialTiles.Count == 0) return;
        foreach (var cell in specialTiles.ToArray())
        {
            foreach (var special in cell.RemoveAllSpecialContent())
            {
                special.PlayRemoveAnimation();
                special.ActivateEffect();
            }
        }
    }

    public void HighlightSpecialTiles()
    {
        foreach (var cell in specialTiles)
        {
            cell.ShowPreviewLine(cell.StackSize);
            cell.Highlight();
        }
    }

    public void HideSpecialTilesHighlight()
    {
        foreach (var cell in specialTiles)
        {
            cell.ClearPreviewLine();
            cell.ResetColor();
        }
    }

    private void OnShapeHighlighted(Shape shape, BoardTile cell)
    {
        if (isRotating) return;
        if (shape == highlightedShape && cell == highlightedTile) return;
        ResetHighlightedTiles();
        var anchor = new Vector2Int(cell.xPos, cell.yPos);
        var fits = CanPlaceShapeAt(shape, anchor);

        CollectTouchedLines(shape, anchor);
        foreach (var offset in shape.Coordinates)
        {
            if (CellAt(anchor + offset) is not { } target) continue;
            if (fits) target.Highlight();
            else target.NegativeHighlight();
        }

        if (fits)
        {
            CreateLineAmounts(_columnIndices, rows: false, _targetCells, _columnAmounts);
            CreateLineAmounts(_rowIndices, rows: true, _targetCells, _rowAmounts);
            foreach (var (line, amount) in _columnAmounts) AddLineToPreview(shape, anchor, line, amount, rows: false);
            foreach (var (line, amount) in _rowAmounts) AddLineToPreview(shape, anchor, line, amount, rows: true);
            foreach (var position in previewedLines) tiles[position.x, position.y]!.ShowPreviewLine(_previewHeights[position.x + position.y * Size]);
        }

        highlightedShape = shape;
        highlightedTile = cell;
    }

    /// <summary>Adds the layers this full line would clear to the preview of each of its cells.</summary>
    private void AddLineToPreview(Shape shape, Vector2Int anchor, int line, int amount, bool rows)
    {
        if (amount < 0) return;
        var height = Math.Min(amount, LowestPieceStackInLine(shape, anchor, line, rows));
        for (var i = 0; i < Size; i++)
        {
            var position = rows ? new Vector2Int(i, line) : new Vector2Int(line, i);
            if (tiles[position.x, position.y] is null) continue;
            ref var previewed = ref _previewHeights[position.x + position.y * Size];
            if (previewed == 0) previewedLines.Add(position);
            previewed += height;
        }
    }

    /// <summary>The smallest stack the piece brings into this line: the placement clears no more layers than that.</summary>
    private static int LowestPieceStackInLine(Shape shape, Vector2Int anchor, int line, bool rows)
    {
        var lowest = int.MaxValue;
        foreach (var offset in shape.Coordinates)
        {
            var position = anchor + offset;
            if ((rows ? position.y : position.x) != line) continue;
            lowest = Math.Min(lowest, shape.ShapeData.GetHeightAt(offset));
        }
        return lowest;
    }

    public void ResetHighlightedTiles()
    {
        if (highlightedShape is not null && highlightedTile is not null)
        {
            var anchor = new Vector2Int(highlightedTile.xPos, highlightedTile.yPos);
            foreach (var offset in highlightedShape.Coordinates)
                CellAt(anchor + offset)?.ResetColor();
        }
        foreach (var position in previewedLines)
        {
            tiles[position.x, position.y]?.ClearPreviewLine();
            _previewHeights[position.x + position.y * Size] = 0;
        }
        previewedLines.Clear();
        highlightedShape = null;
        highlightedTile = null;
    }

    /// <summary>Takes every block off the board and greys it where it stands (bombs keep their colour).</summary>
    public void PlayGameOver(float duration)
    {
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++)
            {
                if (tiles[x, y] is not { } cell) continue;
                foreach (var block in cell.RemoveAllContent()) block.TweenColor(Color.grey, duration);
            }
        }
    }
}
