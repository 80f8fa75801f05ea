using System.Collections;
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>A step whose pointer demonstrates a drag onto one board cell.</summary>
public abstract class BaseBoardPlaceStep : BaseArrowPointerStep
{
    /// <summary>Seconds the pointer rests on the target before the demonstration starts over.</summary>
    public const float RestOnTargetSeconds = 1.5f;

    public Board board = null!;
    public GameObject arrow = null!;
    public Vector2Int placeCoords;
    public BoardTile? targetTile;
    public Action? OnStartAnim;

    private Coroutine? _waitForBoard;

    public override void Init()
    {
        targetTile = CellAt(placeCoords);
        TutorialArrow.OrientLikeBoard(arrow.Transform, board.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
    }

    /// <summary>The board cell at <paramref name="coords"/>; a cell off the board is logged and gives none.</summary>
    protected BoardTile? CellAt(Vector2Int coords)
    {
        if (board.CellAt(coords) is { } cell) return cell;
        Log.Error($"Tutorial step \"{GameObject.Name}\" names cell {coords}, which is not on the {board.Size} x {board.Size} board.");
        return null;
    }

    /// <summary>
    /// Where the pointer ends: the top of the target's stack (a tall stack would hide a pointer aimed at its
    /// plate), raised by the offset.
    /// </summary>
    public Vector3 TargetPoint
    {
        get
        {
            if (targetTile is null) return Transform.Position;
            var top = targetTile.Transform.TransformPoint(targetTile.LayerPosition(targetTile.StackSize));
            return top + Vector3.UnitY * arrowUpOffset;
        }
    }

    /// <summary>The pointer moves from <paramref name="from"/> to the target, rests there and starts over, until the step stops it.</summary>
    protected void StartDragAnim(Vector3 from)
    {
        StopArrowAnim();
        arrow.SetActive(true);
        arrowAnimator.SetTrigger(StopTrigger);
        Pointer.Position = from;
        _waitForBoard = StartCoroutine(DragWhenBoardStill(from));
    }

    protected override void StopArrowAnim()
    {
        StopCoroutine(_waitForBoard);
        _waitForBoard = null;
        base.StopArrowAnim();
    }

    private IEnumerator DragWhenBoardStill(Vector3 from)
    {
        yield return new WaitUntil(() => !board.IsRotating);
        _waitForBoard = null;
        OnStartAnim?.Invoke();
        arrowAnim = Tween.Sequence()
            .AppendCallback(() => Pointer.Position = from)
            .Append(Pointer.TweenPosition(TargetPoint, arrowAnimDuration).SetEase(Ease.InSine))
            .AppendCallback(() => arrowAnimator.SetTrigger(PlayPointTrigger))
            .AppendInterval(RestOnTargetSeconds)
            .AppendCallback(() => arrowAnimator.SetTrigger(StopTrigger))
            .SetLoops(TutorialArrow.Endless)
            .SetTarget(this);
    }
}
