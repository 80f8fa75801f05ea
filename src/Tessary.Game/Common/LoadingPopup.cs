using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>The one spinner that covers the screen while an online request is under way.</summary>
public sealed class LoadingPopup : Component
{
    public const string ResourcePath = "Popups/LoadingPopup";

    private const int DotCount = 12;

    private static readonly CachedTemplate Template = new(ResourcePath);
    private static readonly RunLocal<LoadingPopup> _instance = new();

    /// <summary>The element that spins.</summary>
    public Image? loadingImage;

    /// <summary>Hidden until <see cref="OfferCancel"/>: what the wait is for, and the way out of it.</summary>
    public Text? cancelHint;
    public Button? cancelButton;

    private Tween? _spin;

    /// <summary>The live spinner, or null.</summary>
    public static LoadingPopup? Instance => _instance.Value is { } live && live.IsAlive() ? live : null;

    /// <summary>The spinner, built under <paramref name="parent"/> (keeping its local placement) when none is up; null without a template.</summary>
    public static LoadingPopup? GetInstance(Transform parent)
    {
        if (Instance is null) _instance.Value = Template.Copy<LoadingPopup>(parent, releaseUnusedAfterLoad: true);
        var spinner = Instance;
        spinner?.Spin();
        return spinner;
    }

    /// <summary>
    /// For a wait that only the player can end (signing in in the browser): says what is awaited and offers a
    /// cancel button, which Escape presses too, running <paramref name="cancel"/>.
    /// </summary>
    public void OfferCancel(string hint, Action cancel)
    {
        if (cancelHint is not null)
        {
            cancelHint.Value = hint;
            cancelHint.Transform.Parent!.GameObject.SetActive(true);
        }
        if (cancelButton is null) return;
        cancelButton.OnClick.RemoveAllListeners();
        cancelButton.OnClick.AddListener(cancel);
        cancelButton.GameObject.SetActive(true);
    }

    public void ClosePopup()
    {
        if (_instance.Value == this) _instance.Value = null;
        PopupView.Dismiss(this);
    }

    /// <summary>One clockwise turn a second, each loop going on from where the last ended; a running spin is left alone.</summary>
    private void Spin()
    {
        if (loadingImage is null || _spin is { IsActive: true }) return;
        _spin = loadingImage.Transform.TweenLocalEulerAngles(new Vector3(0f, 0f, -360f), 1f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    internal static GameObject BuildTemplate()
    {
        var popup = ViewKit.Popup("LoadingPopup", new Vector2(300f, 300f));
        var view = popup.Root.AddComponent<LoadingPopup>();
        var wheel = ViewKit.DotWheel(popup.Panel, "Spinner", 190f, DotCount, 30f, Palette.Of(ButtonStyle.Primary).face.WithAlpha(1f));
        view.loadingImage = wheel;
        // Below the panel, on a dark card of its own: the screen under the spinner shows through the backdrop.
        var card = ViewKit.Rounded(popup.Panel, "CancelCard", new Vector2(860f, 130f), new Vector2(0f, -260f), Palette.Ink, 40f);
        view.cancelHint = ViewKit.Label(card.RectTransform, "CancelHint", "", 48f, Palette.OnDark, Vector2.Zero, new Vector2(820f, 130f));
        card.GameObject.SetActive(false);
        view.cancelButton = ViewKit.Button(popup.Panel, "CancelButton", "", ButtonStyle.Secondary, new Vector2(0f, -440f), new Vector2(460f, 140f))
            .Localize("COMMON_CANCEL");
        view.cancelButton.IsCancel = true;
        view.cancelButton.GameObject.SetActive(false);
        return popup.Root;
    }
}
