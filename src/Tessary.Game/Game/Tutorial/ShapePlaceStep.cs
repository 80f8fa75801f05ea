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
        shapeTray.OnShapeStopDragging += HighlightTarget;
        OnStartAnim = HighlightTarget;
        var rest = shape.IsAlive() ? shape.initialPosition : default;
        StartDragAnim(shapeTray.Transform.TransformPoint(rest));
    }

    /// <summary>Where the piece should go; shown again when a piece taken up and put back wiped it.</summary>
    private void HighlightTarget()
    {
        if (shape.IsAlive() && shapeTray.currentShapes.Contains(shape) && highlightTile is not null) highlightTile.HighlightShape(shape);
    }

    private void ShapePlaced(Shape placed)
    {
        StopArrowAnim();
        HideArrow();
        StopListening();
        if (blockTrayAtEnd) shapeTray.BlockInput();
        EndStep();
    }

    private void StopListening()
    {
        board.OnShapePlaced -= ShapePlaced;
        shapeTray.OnShapeStopDragging -= HighlightTarget;
    }

    protected override void OnDestroy() => StopListening();
}
