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
    public const string QuestionId = "NO_MOVES";
    public const string EndGameId = "NO_MOVES_END_GAME";

    private static readonly Vector2 BannerSize = new(1000f, 360f);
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
        var question = view.title!;
        question.RectTransform.AnchoredPosition = new Vector2(0f, 75f);
        question.RectTransform.SizeDelta = new Vector2(920f, 170f);
        question.FontSize = 52f;
        question.Localize(QuestionId);
        var yes = view.yesButton!;
        // It ends the game for good, and Enter is a key of play: it takes the focus only on a key of its own.
        yes.AutoFocus = false;
        yes.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -95f);
        // The button's label already follows the table; it names the way out instead of a plain yes.
        if (yes.GetComponentInChildren<LocalizedText>(includeInactive: true) is { } label) label._id = EndGameId;
        yes.GetComponentInChildren<Text>(includeInactive: true)!.Value = Localization.Lookup(EndGameId);
        return root;
    }
}
