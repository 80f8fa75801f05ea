using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The tutorial's pointer: a yellow 3D arrow whose tip is its origin and which points down its own −y. Its
/// animator's triggers play its looks: "PlayPoint" bobs it towards the target, "Stop" holds it still, and
/// "PlaySwipeLeft"/"PlaySwipeRight" slide it across the board again and again.
/// </summary>
public class TutorialArrow : Component
{
    /// <summary>Loop count of a tween that repeats until it is killed.</summary>
    public const int Endless = -1;

    /// <summary>About a cell and a half long: it reads at once on the board and over the boosters.</summary>
    private const float BodyScale = 1.5f;

    /// <summary>Gap between the tip and the point it shows, so the tip never sinks into a block.</summary>
    public float tipGap = 0.35f;
    public float bobHeight = 0.45f;
    public float bobSeconds = 0.45f;
    /// <summary>Half the length of a swipe demonstration, along the arrow's x.</summary>
    public float swipeReach = 3.2f;
    public float swipeSeconds = 1.1f;
    public float swipePause = 0.5f;
    public Transform graphics = null!;

    private Animator _animator = null!;
    private Tween? _playing;

    /// <summary>Builds an arrow under <paramref name="parent"/> and returns its animator.</summary>
    public static Animator Build(Transform parent, string name = "Arrow")
    {
        var arrow = new GameObject(name);
        arrow.Transform.SetParent(parent, keepWorldPlacement: false);
        var graphics = new GameObject("Graphics");
        graphics.Transform.SetParent(arrow.Transform, keepWorldPlacement: false);
        var body = new GameObject("Body");
        body.Transform.SetParent(graphics.Transform, keepWorldPlacement: false);
        body.Transform.LocalScale = new Vector3(BodyScale);
        AddPart(body.Transform, "Shaft", new Vector3(0f, 1.05f, 0f), new Vector3(0.3f, 1.3f, 0.3f), 0f);
        // The head: two arms meeting at the tip, 45 degrees either side of the shaft.
        AddPart(body.Transform, "Left Arm", new Vector3(-0.29f, 0.29f, 0f), new Vector3(0.95f, 0.3f, 0.3f), -45f);
        AddPart(body.Transform, "Right Arm", new Vector3(0.29f, 0.29f, 0f), new Vector3(0.95f, 0.3f, 0.3f), 45f);
        var animator = arrow.AddComponent<Animator>();
        arrow.AddComponent(new TutorialArrow { graphics = graphics.Transform });
        return animator;
    }

    /// <summary>
    /// Turns <paramref name="arrow"/> like the board, tilted −90 degrees about x so that it points into the
    /// board's face; it keeps its parent and its local position.
    /// </summary>
    public static void OrientLikeBoard(Transform arrow, Transform board)
    {
        var parent = arrow.Parent;
        var localPosition = arrow.LocalPosition;
        arrow.SetParent(board, keepWorldPlacement: false);
        arrow.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        arrow.SetParent(parent, keepWorldPlacement: true);
        arrow.LocalPosition = localPosition;
    }

    private static void AddPart(Transform body, string name, Vector3 position, Vector3 scale, float degrees) =>
        MeshRenderer.AddCube(body, name, scale, position, Palette.Energy).Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>()!;
        _animator.ParameterChanged += Answer;
        Rest();
    }

    protected override void OnDestroy() => _animator.ParameterChanged -= Answer;

    private void Answer(string trigger)
    {
        if (!_animator.ConsumeTrigger(trigger)) return;
        Rest();
        _playing = trigger switch
        {
            BaseArrowPointerStep.PlayPointTrigger => graphics.TweenLocalPositionY(tipGap + bobHeight, bobSeconds)
                .SetEase(Ease.InOutSine).SetLoops(Endless, LoopType.Yoyo).SetTarget(this),
            SwipeStep.SwipeLeftTrigger => Swipe(swipeReach, -swipeReach),
            SwipeStep.SwipeRightTrigger => Swipe(-swipeReach, swipeReach),
            _ => null,
        };
    }

    private Tween Swipe(float from, float to) => Tween.Sequence()
        .AppendCallback(() => graphics.LocalPosition = new Vector3(from, tipGap, 0f))
        .Append(graphics.TweenLocalPositionX(to, swipeSeconds).SetEase(Ease.InOutSine))
        .AppendInterval(swipePause)
        .SetLoops(Endless)
        .SetTarget(this);

    /// <summary>Still, the tip just short of the point shown.</summary>
    private void Rest()
    {
        _playing?.Kill();
        _playing = null;
        graphics.LocalPosition = new Vector3(0f, tipGap, 0f);
    }
}
