using Tessary.Engine;

namespace Tessary;

/// <summary>The board's cell asset: a base plate and the collider by which a dragged piece finds the cell.</summary>
public static class BoardTileTemplate
{
    /// <summary>Collision layer of the cells, the only layer probed under a dragged piece.</summary>
    public const int CellLayer = 8;

    /// <summary>The board cell straight behind a world point, as the player sees it; none off the board.</summary>
    public static BoardTile? CellBehind(System.Numerics.Vector3 point) =>
        Physics.Raycast(new Ray(point, System.Numerics.Vector3.UnitZ), layerMask: 1 << CellLayer)?.GameObject.GetComponent<BoardTile>();

    /// <summary>The plate is a little smaller than the cell so the chequer reads as separate cells.</summary>
    private const float PlateSide = 0.97f;

    public static BoardTile Build()
    {
        var cellObject = new GameObject("Cell") { Layer = CellLayer };
        var plate = new GameObject("Plate");
        plate.Transform.SetParent(cellObject.Transform, keepWorldPlacement: false);
        plate.Transform.LocalScale = new System.Numerics.Vector3(PlateSide, PlateSide, 1f);
        var renderer = plate.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Plate;
        cellObject.AddComponent<BoxCollider2D>();
        var cell = cellObject.AddComponent<BoardTile>();
        cell.background = renderer;
        return cell;
    }
}
