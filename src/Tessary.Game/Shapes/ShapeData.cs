using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The plain description of one piece: its footprint (x right, y down, relative to the origin), every block
/// (x, y, layer), its difficulty and its special top blocks. A saved game stores the tray in this form.
/// </summary>
[Serializable]
public class ShapeData
{
    /// <summary>A one-layer kind over <paramref name="footprint"/>, dealt like any other: rate 1, difficulty its cell count.</summary>
    public static ShapeData Flat(string name, params (int x, int y)[] footprint) => new()
    {
        name = name,
        baseDifficulty = footprint.Length,
        appearanceRate = 1,
        baseCoordinates = footprint.Select(static c => new Vector2Int(c.x, c.y)).ToList(),
    };

    [Serializable]
    public class SpecialTileCoord
    {
        public Vector2Int coord;
        public TileContent.TileType tileType;

        public SpecialTileCoord() { }

        public SpecialTileCoord(Vector2Int coord, TileContent.TileType tileType)
        {
            this.coord = coord;
            this.tileType = tileType;
        }
    }

    public string name = "";
    public int baseDifficulty;
    public int appearanceRate;
    public List<Vector2Int> baseCoordinates = new();
    public List<Vector3Int>? coordinates;
    public int extraDifficulty;
    public int shapeHeight;
    public List<SpecialTileCoord>? specialTiles;
    public bool isCompleted;

    [NonSerialized] private HashSet<Vector3Int>? coordinatesSet;
    [NonSerialized] private Dictionary<Vector2Int, int>? heightDictionary;

    public int AppearanceRate => appearanceRate;
    public int BaseDifficulty => baseDifficulty;
    public int Difficulty => baseDifficulty + extraDifficulty;
    public int Height => shapeHeight;
    public bool IsCompleted => isCompleted;
    public List<Vector2Int> BaseCoordinates => baseCoordinates;
    public bool HasSpecialTile => specialTiles is { Count: > 0 };

    public List<Vector3Int> Coordinates
    {
        get
        {
            InitCoordinates();
            return coordinates!;
        }
    }

    private void InitCoordinates()
    {
        if (coordinates is { Count: > 0 }) return;
        coordinates = new List<Vector3Int>(baseCoordinates.Count);
        heightDictionary = new Dictionary<Vector2Int, int>(baseCoordinates.Count);
        foreach (var position in baseCoordinates)
        {
            coordinates.Add(new Vector3Int(position.x, position.y, 0));
            // A repeated footprint position is broken designer data; the first entry wins.
            heightDictionary.TryAdd(position, 1);
        }
    }

    /// <summary>Height per footprint position; rebuilt from the block list after a saved game is read back.</summary>
    private Dictionary<Vector2Int, int> Heights
    {
        get
        {
            InitCoordinates();
            if (heightDictionary is not null) return heightDictionary;
            heightDictionary = new Dictionary<Vector2Int, int>(baseCoordinates.Count);
            foreach (var block in coordinates!) heightDictionary[new Vector2Int(block.x, block.y)] = block.z + 1;
            return heightDictionary;
        }
    }

    public void AddCoordinate(Vector3Int coord)
    {
        InitCoordinates();
        coordinatesSet ??= new HashSet<Vector3Int>(coordinates!);
        if (!coordinatesSet.Add(coord))
        {
            Log.Error("Cannot add coords " + coord + " they already exist in Shape " + name);
            return;
        }
        coordinates!.Add(coord);
        var position = new Vector2Int(coord.x, coord.y);
        var heights = Heights;
        if (!heights.TryGetValue(position, out var height) || height < coord.z + 1) heights[position] = coord.z + 1;
        if (coord.z > shapeHeight) shapeHeight = coord.z;
    }

    public int GetHeightAt(Vector2Int coord)
    {
        if (Heights.TryGetValue(coord, out var height)) return height;
        Log.Error("Couldn't find height of coordinates " + coord);
        return 0;
    }

    public void IncreaseDifficulty(int amount) => extraDifficulty += amount;

    /// <summary>A fresh, flat copy of the piece kind that shares no list with this one.</summary>
    public ShapeData Clone() => new()
    {
        name = name,
        baseDifficulty = baseDifficulty,
        appearanceRate = appearanceRate,
        baseCoordinates = new List<Vector2Int>(baseCoordinates),
    };

    /// <summary>A copy of everything the record holds (blocks, special blocks, completion) that shares nothing with it.</summary>
    public ShapeData Copy() => new()
    {
        name = name,
        baseDifficulty = baseDifficulty,
        appearanceRate = appearanceRate,
        baseCoordinates = new List<Vector2Int>(baseCoordinates),
        coordinates = coordinates is null ? null : new List<Vector3Int>(coordinates),
        extraDifficulty = extraDifficulty,
        shapeHeight = shapeHeight,
        specialTiles = specialTiles?.Select(static s => new SpecialTileCoord(s.coord, s.tileType)).ToList(),
        isCompleted = isCompleted,
    };

    /// <summary>The footprint becomes the set cells of <paramref name="grid"/>, x outer, y inner.</summary>
    public void CreateBaseCoordinates(BoolGrid grid)
    {
        baseCoordinates = new List<Vector2Int>();
        for (var x = 0; x < grid.gridWidth; x++)
            for (var y = 0; y < grid.gridHeight; y++)
                if (grid[x, y]) baseCoordinates.Add(new Vector2Int(x, y));
    }

    public void AddSpecialTile(Vector2Int coord, TileContent.TileType tileType) =>
        (specialTiles ??= new()).Add(new SpecialTileCoord(coord, tileType));

    public TileContent.TileType? GetSpecialTile(Vector2Int coord)
    {
        if (specialTiles is null) return null;
        foreach (var special in specialTiles)
            if (special.coord == coord) return special.tileType;
        return null;
    }

    public void CompleteShape() => isCompleted = true;

    /// <summary>
    /// Why a record read back from a file cannot be built into a piece, or null when it can: every block stands on
    /// a footprint position, once, with every layer below it filled.
    /// </summary>
    internal string? BuildProblem()
    {
        if (baseCoordinates is not { Count: > 0 }) return "it has no footprint";
        var heights = new Dictionary<Vector2Int, int>(baseCoordinates.Count);
        foreach (var position in baseCoordinates)
            if (!heights.TryAdd(position, 0)) return $"its footprint lists {position} twice";
        var blocks = new HashSet<Vector3Int>();
        foreach (var block in Coordinates)
        {
            var position = new Vector2Int(block.x, block.y);
            if (!heights.TryGetValue(position, out var height)) return $"a block at {block} lies outside its footprint";
            if (block.z < 0 || !blocks.Add(block)) return $"it holds a block at {block} that cannot be";
            heights[position] = Math.Max(height, block.z + 1);
        }
        foreach (var (position, height) in heights)
            for (var z = 0; z < height; z++)
                if (!blocks.Contains(new Vector3Int(position.x, position.y, z))) return $"the stack at {position} has no block on layer {z}";
        return null;
    }

    /// <summary>Turns every position of the record a quarter turn about the footprint origin.</summary>
    internal void Rotate(TurnDirection dir)
    {
        for (var i = 0; i < baseCoordinates.Count; i++) baseCoordinates[i] = Turn(baseCoordinates[i], dir);
        var blocks = Coordinates;
        for (var i = 0; i < blocks.Count; i++)
        {
            var turned = Turn(new Vector2Int(blocks[i].x, blocks[i].y), dir);
            blocks[i] = new Vector3Int(turned.x, turned.y, blocks[i].z);
        }
        if (specialTiles is not null)
            foreach (var special in specialTiles) special.coord = Turn(special.coord, dir);
        coordinatesSet = null;
        heightDictionary = null;
    }

    /// <summary>(x, y) becomes (−y, x) for a clockwise turn and (y, −x) for a counter-clockwise one.</summary>
    public static Vector2Int Turn(Vector2Int position, TurnDirection dir) =>
        dir == TurnDirection.Right ? new Vector2Int(-position.y, position.x) : new Vector2Int(position.y, -position.x);
}
