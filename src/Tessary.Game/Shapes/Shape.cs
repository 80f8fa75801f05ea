/*
 * Builds a draggable piece from a record and keeps its scene blocks and that record in step. Init
 * comes first: it fills the stacks, centres the pivot and subscribes to the board's colour
 * changes, which OnDestroy ends. Activate, Deactivate and ChangeColors share one flag that decides
 * between grey and layer colours. Rotate turns the transform, the position lookups and the record
 * together.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A piece as the player drags it: the blocks of a <see cref="ShapeData"/> laid out on its footprint and
/// stacked by layer, coloured by the board's layer colours, grey while it fits nowhere.
/// </summary>
public class Shape : Component
{
    private static readonly Color DeactivatedColor = new(0.5f, 0.5f, 0.5f);

    public bool isPlaced;
    public Vector3 initialPosition;
    /// <summary>
    /// Keyed by footprint position as currently turned; the index within a list is the layer.
    /// </summary>
    public Dictionary<Vector2Int, List<TileContent>> tiles = new();
    /// <summary>
    /// Holds one entry per block, so a position stacked three high appears three times.
    /// </summary>
    public List<Vector2Int> shapeCoords = new();
    public ShapeData shapeData = null!;
    public bool isDeactivated;
    public Vector3 initialSize = Vector3.One;
    public Transform originPos = null!;
    public Board board = null!;

    public List<Vector2Int> Coordinates => shapeData.BaseCoordinates;
    public int Difficulty => shapeData.Difficulty;
    public Vector3 OriginPosition => originPos.Position;
    public ShapeData ShapeData => shapeData;

    /// <summary>Builds the piece; <paramref name="tilePrefabs"/>[i] is the block template of <c>data.Coordinates[i]</c>.</summary>
    public void Init(ShapeData data, IReadOnlyList<Template> tilePrefabs, Board board)
    {
        // On a completed record the factory repeats the recorded special blocks and draws no new
        // ones, so a rebuilt piece gets the same top.
        data.CompleteShape();
        shapeData = data;
        this.board = board;
        originPos = new GameObject("OriginCenter").Transform;
        originPos.Position = Transform.Position;
        board.OnColorsChanged += ChangeColors;

        var tileSize = board.TileSize;
        var layerSum = Vector2.Zero;
        var layerCount = 0;
        var blocks = data.Coordinates;
        for (var i = 0; i < blocks.Count; i++)
        {
            var coord = blocks[i];
            AddTile(coord, tileSize, board.TileHeight, board.GetColorByLayer(coord.z), tilePrefabs[i]);
            shapeCoords.Add(new Vector2Int(coord.x, coord.y));
            // Upper blocks repeat footprint positions and would pull the pivot towards the taller
            // stacks. Blocks at (0, 0) and (1, 0) give a mean of half a tile to the right.
            if (coord.z != 0) continue;
            layerSum += new Vector2(tileSize * coord.x, -tileSize * coord.y);
            layerCount++;
        }

        // The pivot moves to the middle of the layer-0 blocks; blocks and marker stay where they are.
        var mean = layerCount == 0 ? Vector2.Zero : layerSum / layerCount;
        Transform.Position = Transform.TransformPoint(new Vector3(mean, 0f));
        originPos.SetParent(Transform, keepWorldPlacement: true);
        foreach (var stack in tiles.Values)
            foreach (var block in stack) block.Transform.SetParent(Transform, keepWorldPlacement: true);
    }

    private void AddTile(Vector3Int coord, float tileSize, float tileHeight, Color color, Template template)
    {
        var tile = template.Instantiate(Transform).GetComponent<TileContent>()!;
        tile.GameObject.Name = "Tile " + coord.x + "x" + coord.y;
        tile.Transform.LocalScale = new Vector3(tileSize);
        tile.Transform.LocalPosition = new Vector3(coord.x * tileSize, -coord.y * tileSize, -coord.z * tileHeight * tileSize);
        tile.Transform.LocalRotation = Quaternion.Identity;

        var position = new Vector2Int(coord.x, coord.y);
        // Blocks may come in any layer order: one on layer 2 arriving first leaves slots 0 and 1
        // null for later blocks. Init must end with no gaps, because the loops over the stacks
        // don't skip null.
        if (!tiles.TryGetValue(position, out var stack)) tiles[position] = stack = new List<TileContent>();
        while (stack.Count < coord.z + 1) stack.Add(null!);
        stack[coord.z] = tile;

        tile.TweenColor(color);
        tile.SetLayer(coord.z);
        // Detached so that moving the pivot doesn't carry the block along; Init parents it again
        // afterwards.
        tile.Transform.SetParent(null, keepWorldPlacement: true);
    }

    protected override void OnDestroy()
    {
        // The board is still null when the piece is destroyed before Init.
        if (board is not null) board.OnColorsChanged -= ChangeColors;
    }

    public List<TileContent>? GetTilesAt(int xPos, int yPos)
    {
        if (tiles.TryGetValue(new Vector2Int(xPos, yPos), out var stack)) return stack;
        Log.Error("Couldn't find tile at coordinates " + xPos + "x" + yPos);
        return null;
    }

    public void Activate()
    {
        // Colours are read from the board now, which catches up on any change that ChangeColors
        // skipped while the piece was grey.
        if (!isDeactivated) return;
        foreach (var stack in tiles.Values)
            for (var i = 0; i < stack.Count; i++) stack[i].TweenColor(board.GetColorByLayer(i));
        isDeactivated = false;
    }

    public void Deactivate()
    {
        if (isDeactivated) return;
        foreach (var block in AllBlocks()) block.TweenColor(DeactivatedColor);
        isDeactivated = true;
    }

    public void ChangeColors()
    {
        if (isDeactivated) return;
        foreach (var block in AllBlocks()) block.TweenColor(board.GetColorByLayer(block.layerIndex));
    }

    public void StartDragging()
    {
        foreach (var block in AllBlocks()) block.MakeTransparent();
        // Calling this twice without EndDragging would store the drag scale of one and lose the
        // earlier size.
        initialSize = Transform.LocalScale;
        Transform.LocalScale = Vector3.One;
    }

    public void EndDragging()
    {
        foreach (var block in AllBlocks()) block.MakeOpaque();
        Transform.LocalScale = initialSize;
    }

    /// <summary>Turns the piece a quarter turn at once, its record with it, so the board places what the player sees.</summary>
    public void Rotate(TurnDirection dir)
    {
        // Footprint y runs down, so -90 degrees matches Turn to the right: a block at (1, 0) goes
        // to (0, 1), directly below the origin.
        Transform.LocalRotation *= Rotations.Euler(0f, 0f, dir == TurnDirection.Right ? -90f : 90f);
        for (var i = 0; i < shapeCoords.Count; i++) shapeCoords[i] = ShapeData.Turn(shapeCoords[i], dir);
        // A new dictionary is needed because a turned position may equal one not yet turned, and
        // writing in place would overwrite that stack.
        var turned = new Dictionary<Vector2Int, List<TileContent>>(tiles.Count);
        foreach (var (position, stack) in tiles) turned[ShapeData.Turn(position, dir)] = stack;
        tiles = turned;
        // Changes the record in place, so two pieces must not share one.
        shapeData.Rotate(dir);
    }

    private IEnumerable<TileContent> AllBlocks()
    {
        foreach (var stack in tiles.Values)
            foreach (var block in stack) yield return block;
    }
}
