using Tessary.Engine;

namespace Tessary;

/// <summary>Asks the player to turn the board until it reaches one orientation; turns the wrong way are allowed.</summary>
public class SwipeStep : BaseTutorialStep
{
    public const string SwipeLeftTrigger = "PlaySwipeLeft";
    public const string SwipeRightTrigger = "PlaySwipeRight";

    public Board board = null!;
    public GameObject arrow = null!;
    /// <summary>Quarter turns clockwise from the starting orientation, 0 to 3.</summary>
    public int targetRotation;
    public Animator arrowAnimator = null!;
    public bool swipeLeft = true;

    public override void Init() => TutorialArrow.OrientLikeBoard(arrow.Transform, board.Transform);

    public override void StartStep()
    {
        board.UnblockRotation();
        board.OnBoardRotated += BoardRotated;
        arrow.SetActive(true);
        arrowAnimator.SetTrigger(swipeLeft ? SwipeLeftTrigger : SwipeRightTrigger);
    }

    private void BoardRotated(TurnDirection direction)
    {
        if (board.CurrentRotation == targetRotation) EndStep();
    }

    protected override void EndStep()
    {
        arrowAnimator.SetTrigger(BaseArrowPointerStep.StopTrigger);
        arrow.SetActive(false);
        board.OnBoardRotated -= BoardRotated;
        board.BlockRotation();
        base.EndStep();
    }

    protected override void OnDestroy() => board.OnBoardRotated -= BoardRotated;
}
