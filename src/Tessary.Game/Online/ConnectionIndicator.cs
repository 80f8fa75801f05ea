using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A small sign in the bottom-left corner of the menu and the game: it turns while an online operation runs,
/// shows a check when it succeeded (then fades away) and a warning mark when it failed. After a failure,
/// tapping it opens the matching error popup. One lives for the whole run.
/// </summary>
public sealed class ConnectionIndicator : Component
{
    public const string ConnectionSuccess = "ConnectionSuccess";
    public const string ConnectionFailed = "ConnectionFailed";
    public const string SignName = "Connection Sign";

    private static readonly LiveInstance<ConnectionIndicator> _instance = new();

    public GameObject? _indicator;
    public Animator? _animator;
    public Button? _button;
    public bool _connectionFailed;
    public bool _adConnectionFailed;

    public static ConnectionIndicator? Instance => _instance.Value;

    protected override void OnCreate()
    {
        if (!_instance.Claim(this)) Destroy(GameObject);
    }

    /// <summary>Shows the turning sign: an operation is under way.</summary>
    public void BeginConnection()
    {
        Show(success: false, failed: false);
        _button?.OnClick.RemoveAllListeners();
    }

    public void ConnectionCompleted()
    {
        _connectionFailed = false;
        SetState(success: true, failed: false);
        _button?.OnClick.RemoveAllListeners();
    }

    /// <summary>Spelled as the rest of the game calls it. The sign shows the failure; a tap shows the try-again popup.</summary>
    public void ConnectionFalied(string condition, string stackTrace) =>
        Fail(() => ErrorManager.Instance?.ConnectionError(condition, stackTrace, false, null));

    public void FacebookNotReachable(string condition, string stackTrace) =>
        Fail(() => ErrorManager.Instance?.FacebookNotReachableError(condition, stackTrace, null));

    /// <summary>A connection failure already showing keeps the sign and its tap.</summary>
    public void AdConnectionFailed(string condition, string stackTrace)
    {
        _adConnectionFailed = true;
        if (_connectionFailed) return;
        Show(success: false, failed: true);
        SetTap(() => ErrorManager.Instance?.AdConnectionError(condition, stackTrace));
    }

    public void AdConnectionCompleted()
    {
        _adConnectionFailed = false;
        if (_connectionFailed) return;
        SetState(success: true, failed: false);
    }

    private void Fail(Action tap)
    {
        _connectionFailed = true;
        Show(success: false, failed: true);
        SetTap(tap);
    }

    private void SetTap(Action tap)
    {
        if (_button is null) return;
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(tap);
    }

    private void Show(bool success, bool failed)
    {
        _indicator?.SetActive(true);
        SetState(success, failed);
    }

    private void SetState(bool success, bool failed)
    {
        _animator?.SetBool(ConnectionSuccess, success);
        _animator?.SetBool(ConnectionFailed, failed);
    }

    /// <summary>The indicator at the scene root, its sign hidden until an operation begins.</summary>
    public static ConnectionIndicator Build()
    {
        var root = RectTransform.Create("ConnectionIndicator");
        root.Stretch();
        root.GameObject.AddComponent<Canvas>().SortOrder = ViewKit.PopupSortOrder + 40;
        var sign = ViewKit.Element(root, SignName, new Vector2(SignSize), new Vector2(SignSize * 0.5f + 28f, SignSize * 0.5f + 28f));
        sign.AnchorMin = sign.AnchorMax = Vector2.Zero;
        var disc = sign.GameObject.AddComponent<Image>();
        disc.Color = new Color(0.06f, 0.07f, 0.16f, 0.55f);
        disc.CornerRadius = SignSize * 0.5f;
        var button = sign.GameObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        button.Look = PressedLook.Scale;
        button.PressedScale = 0.9f;
        var animator = sign.GameObject.AddComponent<Animator>();
        var group = sign.GameObject.AddComponent<CanvasGroup>();

        var spinner = ViewKit.DotWheel(sign, "Running", 68f, 8, 12f, Palette.OnDark).RectTransform;
        var check = ViewKit.Rounded(sign, "Succeeded", new Vector2(SignSize - 12f), Vector2.Zero, Palette.Of(ButtonStyle.Positive).face, (SignSize - 12f) * 0.5f);
        check.RaycastTarget = false;
        ViewKit.CheckIcon(check.RectTransform, 44f, Palette.OnDark);
        var warning = ViewKit.Rounded(sign, "Failed", new Vector2(SignSize - 12f), Vector2.Zero, Palette.Energy, (SignSize - 12f) * 0.5f);
        warning.RaycastTarget = false;
        DrawWarningMark(warning.RectTransform, SignSize - 12f, Palette.Ink);

        var indicator = root.GameObject.AddComponent<ConnectionIndicator>();
        indicator._indicator = sign.GameObject;
        indicator._animator = animator;
        indicator._button = button;
        sign.GameObject.AddComponent(new ConnectionSignView(animator, group, spinner, check.GameObject, warning.GameObject));
        sign.GameObject.SetActive(false);
        return indicator;
    }

    private const float SignSize = 96f;

    /// <summary>An exclamation mark filling about half of a circle <paramref name="size"/> across.</summary>
    internal static void DrawWarningMark(RectTransform parent, float size, Color color)
    {
        ViewKit.Bar(parent, new Vector2(size * 0.34f, size * 0.12f), new Vector2(0f, size * 0.07f), 90f, color);
        ViewKit.Rounded(parent, "Dot", new Vector2(size * 0.13f), new Vector2(0f, -size * 0.2f), color, size * 0.065f).RaycastTarget = false;
    }
}
