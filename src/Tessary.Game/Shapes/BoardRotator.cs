using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Turns the board a quarter turn on a horizontal swipe across the swipe area, a short tap in a tap area or
/// an arrow key, and fades the helper arrows a step per turn until they are gone.
/// </summary>
public class BoardRotator : Component
{
    public Board board = null!;
    public ShapeTray? shapeTray;
    /// <summary>While it steers a piece or booster, the arrow keys are its to move with.</summary>
    public KeyboardPlay? keyboardPlay;
    /// <summary>Horizontal travel that makes a swipe, in reference pixels.</summary>
    public float minSwipe = 500f;
    /// <summary>How far a tap may wander between press and release, in reference pixels.</summary>
    public float tapOffset = 30f;
    public float tapTimeLimit = 0.3f;
    public RectTransform? screenSwipeArea;
    public RectTransform? tapRightArea;
    public RectTransform? tapLeftArea;
    public Image[] rotatorHelpers = [];
    /// <summary>Opacity taken from each helper arrow per turn.</summary>
    public float helperChangeStep;

    private BaseInput input = null!;
    private Vector2 firstSwipePosition;
    private Vector2 firstTapPosition;
    private bool isSwiping;
    private bool isTappingRight;
    private bool isTappingLeft;
    private float tapTimer;
    private bool isHelperHidden;

    protected override void OnCreate() => input = BaseInput.GetInput();

    public void RotateRight()
    {
        board.Rotate(TurnDirection.Right);
        FadeHelpers();
    }

    public void RotateLeft()
    {
        board.Rotate(TurnDirection.Left);
        FadeHelpers();
    }

    /// <summary>
    /// The screen rectangle of an interface rectangle, x from the left and y measured down from the top of
    /// the screen: (left, top, width, height).
    /// </summary>
    public static Rect RectTransformToScreenSpace(RectTransform transform)
    {
        var bounds = transform.ScreenRect;
        return new Rect(bounds.x, Screen.Height - bounds.yMax, bounds.width, bounds.height);
    }

    protected override void OnUpdate()
    {
        if (keyboardPlay is not { IsHolding: true })
        {
            if (Input.KeyWentDown(Key.Right)) board.Rotate(TurnDirection.Right);
            else if (Input.KeyWentDown(Key.Left)) board.Rotate(TurnDirection.Left);
        }

        if (shapeTray is not null && shapeTray.IsDraggingShape())
        {
            isSwiping = false;
            return;
        }

        if (input.IsPressingDown())
        {
            var point = input.GetPointerPosition();
            if (!isSwiping && Contains(screenSwipeArea, point))
            {
                firstSwipePosition = point;
                isSwiping = true;
            }
            if (Contains(tapRightArea, point))
            {
                firstTapPosition = point;
                isTappingRight = true;
            }
            else if (Contains(tapLeftArea, point))
            {
                firstTapPosition = point;
                isTappingLeft = true;
            }
        }

        if (isTappingRight || isTappingLeft) FollowTap();
        if (isSwiping) FollowSwipe();
    }

    private void FollowTap()
    {
        var point = input.GetPointerPosition();
        tapTimer += GameTime.DeltaTime;
        if (!input.IsPressingUp()) return;
        var reach = new Vector2(tapOffset * Screen.Width / Canvas.ReferenceResolution.X, tapOffset * Screen.Height / Canvas.ReferenceResolution.Y);
        var stayed = MathF.Abs(firstTapPosition.X - point.X) <= reach.X && MathF.Abs(firstTapPosition.Y - point.Y) <= reach.Y;
        if (tapTimer < tapTimeLimit && stayed)
        {
            // The arrow on the left turns the board clockwise, the one on the right counter-clockwise.
            if (isTappingLeft) RotateRight();
            else RotateLeft();
        }
        tapTimer = 0f;
        firstTapPosition = Vector2.Zero;
        isTappingRight = false;
        isTappingLeft = false;
    }

    private void FollowSwipe()
    {
        var x = input.GetPointerPosition().X;
        if (input.IsPressing())
        {
            var travel = minSwipe * Screen.Width / Canvas.ReferenceResolution.X;
            // A finger moving right drags the board's near edge right: a counter-clockwise turn.
            if (x > firstSwipePosition.X + travel) RotateLeft();
            else if (x < firstSwipePosition.X - travel) RotateRight();
            else return;
        }
        isSwiping = false;
    }

    /// <summary>Pointer positions count up from the bottom; the screen rectangle counts down from the top.</summary>
    private static bool Contains(RectTransform? area, Vector2 pointer)
    {
        if (!area.IsAlive() || !area.GameObject.ActiveInHierarchy) return false;
        var rect = RectTransformToScreenSpace(area);
        return rect.Contains(new Vector2(pointer.X, Screen.Height - pointer.Y));
    }

    private void FadeHelpers()
    {
        if (isHelperHidden) return;
        foreach (var helper in rotatorHelpers)
        {
            if (helper.Alpha > 0f) helper.Alpha -= helperChangeStep;
            if (helper.Alpha <= 0f) isHelperHidden = true;
        }
    }
}
