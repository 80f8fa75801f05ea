using Tessary.Engine;

namespace Tessary;

/// <summary>Asks the player to place the offered piece; the pointer drags from the piece to the target cell.</summary>
public class ShapePlaceStep : BaseBoardPlaceStep
{
    public ShapeTray shapeTray = null!;
    public bool blockTrayAtEnd;
    public Vector2Int highlightTileCoords;
    public Shape? shape;
    public BoardTile? highlightTile;

    public override void Init()
    {
        highlightTile = CellAt(highlightTileCoords);
        base.Init();
    }

    public override void StartStep()
    {
        shape = shapeTray.GetShapeAt(0);
        // An earlier step may have blocked the tray; this one is about taking a piece from it.
        shapeTray.UnblockInput();
        board.OnShapePlaced += ShapePlaced;
        OnStartAnim = () =>
        {
            if (shape.IsAlive() && highlightTile is not null) highlightTile.HighlightShape(shape);
        };
        var rest = shape.IsAlive() ? shape.initialPosition : default;
        StartDragAnim(shapeTray.Transform.TransformPoint(rest));
    }

    private void ShapePlaced(Shape placed)
    {
        StopArrowAnim();
        HideArrow();
        board.OnShapePlaced -= ShapePlaced;
        if (blockTrayAtEnd) shapeTray.BlockInput();
        EndStep();
    }

    protected override void OnDestroy() => board.OnShapePlaced -= ShapePlaced;
}
