using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The question shown when no piece fits but a booster or the undo still could: a banner in the place of
/// the top bar that leaves the board and the boosters in view and within reach. Its one button ends the game.
/// </summary>
public static class ConfirmationEndPopup
{
    public const string ResourcePath = "Popups/ConfirmationEndPopup";
    public const string Question = "NO MOVES LEFT";
    public const string Hint = "Use a booster or undo to play on";

    private static readonly Vector2 BannerSize = new(1000f, 330f);
    private const float TopMargin = 24f;

    internal static GameObject BuildTemplate()
    {
        var root = YesNoPopup.BuildTemplate();
        var view = root.GetComponent<YesNoPopup>()!;
        // No backdrop: the player must still see the board and reach the boosters below the banner.
        root.Transform.Find("Backdrop")!.GameObject.SetActive(false);

        var banner = root.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!;
        banner.SizeDelta = BannerSize;
        banner.AnchoredPosition = new Vector2(0f, Canvas.ReferenceResolution.Y / 2f - TopMargin - BannerSize.Y / 2f);
        for (var i = 0; i < banner.Transform.ChildCount; i++)
            if (banner.Transform.GetChild(i).GameObject.GetComponent<RectTransform>() is { } part) part.SizeDelta = BannerSize;

        view.noButton?.GameObject.SetActive(false);
        view.noButton = null;
        view.title!.RectTransform.AnchoredPosition = new Vector2(0f, 100f);
        view.title.RectTransform.SizeDelta = new Vector2(900f, 90f);
        view.title.Value = Question;
        var face = view.title.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        ViewKit.Label(face, "Hint", Hint, 44f, Palette.SoftInk, new Vector2(0f, 25f), new Vector2(900f, 60f));
        var yes = view.yesButton!.GameObject.GetComponent<RectTransform>()!;
        yes.AnchoredPosition = new Vector2(0f, -85f);
        if (yes.Transform.Find("Face")?.Find("Label")?.GameObject.GetComponent<Text>() is { } label) label.Value = "END GAME";
        return root;
    }
}
