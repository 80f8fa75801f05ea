using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Deals the pieces: a kind from a bag weighted by appearance rate, raised with blocks on upper layers up to a
/// difficulty drawn for the current stage, its top blocks drawn from a second bag (bombs), built into a piece.
/// Saved games, undo and the tutorial force the next records through <see cref="OverrideShapeData"/>.
/// </summary>
public class ShapeFactory : Component
{
    /// <summary>Side of a piece's pick-up square, in cells: generous, so a small piece is easy to grab.</summary>
    public const float PickUpCells = 3.5f;

    public Board board = null!;
    /// <summary>Designer testing aid: when not empty every piece is a fresh copy of one of these.</summary>
    public ShapeDataObject[] debugShapes = [];
    public ShapeData[] shapeData = [];
    public List<ShapeData>? overridenShapeData;
    /// <summary>Until a stage is set every piece is dealt flat with regular top blocks.</summary>
    public StageData.StageConfig difficultyConfig = new();
    public bool isInit;
    public readonly List<ShapeData> currentShapeSelection = new();
    public readonly List<TileContent.TileType> topTileList = new();
    public Dictionary<TileContent.TileType, Template> tilePrefabs = new();

    /// <summary>Uniform draws: the run's own (seeded for a bot's replayable run), unless a test sets another.</summary>
    public Random random = GameRandom.Draws;

    public Shape GetShape()
    {
        if (!isInit) LoadData();
        ShapeData record;
        if (debugShapes.Length > 0)
        {
            record = debugShapes[random.Next(0, debugShapes.Length)].Data.Clone();
        }
        else if (overridenShapeData is { Count: > 0 })
        {
            record = overridenShapeData[0];
            overridenShapeData.RemoveAt(0);
        }
        else
        {
            if (currentShapeSelection.Count == 0) FillShapeSelection();
            var index = random.Next(0, currentShapeSelection.Count);
            var kind = currentShapeSelection[index];
            currentShapeSelection.RemoveAt(index);
            var difficulty = random.Next(difficultyConfig.minDifficulty, difficultyConfig.maxDifficulty + 1);
            var budget = difficulty - kind.BaseDifficulty;
            if (budget <= 0) return DealFlat(kind);
            record = IncreaseShapeHeight(kind, budget);
        }
        return CreateShape(record, ChooseTemplates(record));
    }

    public void SetDifficultyConfig(StageData.StageConfig config)
    {
        difficultyConfig = config;
        FillTileList();
    }

    /// <summary>These records (not copies) are dealt next, first to last, before anything is drawn.</summary>
    public void OverrideShapeData(ShapeData[] shapes) => overridenShapeData = new List<ShapeData>(shapes);

    /// <summary>
    /// A raised copy of <paramref name="kind"/>: blocks are added layer by layer, a block on layer z costing z,
    /// positions within a layer in random order, until the budget is spent (the last block may overshoot it).
    /// </summary>
    public ShapeData IncreaseShapeHeight(ShapeData kind, int budget)
    {
        var record = kind.Clone();
        var footprint = record.BaseCoordinates;
        if (footprint.Count == 0)
        {
            Log.Error("Base Coordinates cannot be Empty!");
            return record;
        }
        var pool = new List<Vector2Int>(footprint);
        var layer = 1;
        while (budget > 0)
        {
            if (pool.Count == 0)
            {
                pool.AddRange(footprint);
                layer++;
            }
            var index = random.Next(0, pool.Count);
            var position = pool[index];
            pool.RemoveAt(index);
            record.AddCoordinate(new Vector3Int(position.x, position.y, layer));
            record.IncreaseDifficulty(layer);
            budget -= layer;
        }
        return record;
    }

    private void FillShapeSelection()
    {
        foreach (var kind in shapeData)
            for (var i = 0; i < kind.AppearanceRate; i++) currentShapeSelection.Add(kind);
    }

    private void FillTileList()
    {
        topTileList.Clear();
        if (difficultyConfig.topTileTypesChance is { } chances)
            foreach (var chance in chances)
                for (var i = 0; i < chance.appeareanceRate; i++) topTileList.Add(chance.tileType);
        if (topTileList.Count == 0) topTileList.Add(TileContent.TileType.Regular);
    }

    private void LoadData()
    {
        var kinds = new List<ShapeData>();
        foreach (var kind in ShapeKinds.Load())
            if (kind.Data.AppearanceRate > 0) kinds.Add(kind.Data.Clone());
        if (kinds.Count == 0)
        {
            Log.Error("No piece kind can be dealt; dealing single blocks.");
            kinds.Add(new ShapeData { name = "Single", baseDifficulty = 1, appearanceRate = 1, baseCoordinates = [new Vector2Int(0, 0)] });
        }
        shapeData = kinds.ToArray();
        tilePrefabs = TileContentTemplates.Load();
        isInit = true;
    }

    /// <summary>
    /// A kind dealt flat settles its top blocks in the factory's record once, and every later flat piece of
    /// it repeats them; each piece still gets its own copy, as turning one in the tray must not turn another.
    /// </summary>
    private Shape DealFlat(ShapeData kind)
    {
        var templates = ChooseTemplates(kind);
        kind.CompleteShape();
        return CreateShape(kind.Copy(), templates);
    }

    private List<Template> ChooseTemplates(ShapeData record)
    {
        var blocks = record.Coordinates;
        var templates = new List<Template>(blocks.Count);
        foreach (var block in blocks) templates.Add(TemplateFor(record, block));
        return templates;
    }

    private Shape CreateShape(ShapeData record, List<Template> templates)
    {
        var shape = new GameObject(record.name).AddComponent<Shape>();
        shape.Init(record, templates, board);

        var collider = shape.GameObject.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(board.TileSize * PickUpCells);
        return shape;
    }

    private Template TemplateFor(ShapeData record, Vector3Int block)
    {
        if (block.z != record.Height) return RegularTemplate;
        if (topTileList.Count == 0) FillTileList();
        var position = new Vector2Int(block.x, block.y);
        if (record.GetSpecialTile(position) is { } special) return Template(special);
        if (record.IsCompleted) return RegularTemplate;

        var index = random.Next(0, topTileList.Count);
        var type = topTileList[index];
        topTileList.RemoveAt(index);
        if (type == TileContent.TileType.Regular) return RegularTemplate;
        var template = Template(type);
        if (template != RegularTemplate) record.AddSpecialTile(position, type);
        return template;
    }

    private Template RegularTemplate => tilePrefabs[TileContent.TileType.Regular];

    /// <summary>The kind's template; a kind without one is broken designer data and deals a regular block.</summary>
    private Template Template(TileContent.TileType type)
    {
        if (tilePrefabs.TryGetValue(type, out var template)) return template;
        Log.Error($"No block template for \"{type}\"; a regular block is dealt instead.");
        return RegularTemplate;
    }
}
