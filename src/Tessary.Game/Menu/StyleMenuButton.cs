using System.Numerics;
using Styles;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The menu's way into the style list: while new styles wait to be seen it carries a "!" mark. The menu's
/// controls step aside while the list is open, and the style picked there is kept in the player record.
/// </summary>
public sealed class StyleMenuButton : Component
{
    public const string NEW_STYLE_MARK = "!";

    public Button button = null!;
    public GameObject newStyleMark = null!;
    /// <summary>The menu controls hidden while the list is open.</summary>
    public GameObject menuControls = null!;

    protected override void OnStart()
    {
        button.OnClick.AddListener(OpenStylePopup);
        RefreshMark();
    }

    private void RefreshMark() => newStyleMark.SetActive(StyleManager.NewStyleCount > 0);

    private void OpenStylePopup()
    {
        if (StyleChangePopup.GetInstance() is not { } popup) return;
        menuControls.SetActive(false);
        popup.Init(CloseStylePopup);
        RefreshMark();
    }

    private void CloseStylePopup()
    {
        menuControls.SetActive(true);
        if (StyleManager.SelectedStyle?.Data is { } data) PlayerDataManager.SelectedStyleId = data.id;
        RefreshMark();
    }

    public static StyleMenuButton Build(RectTransform canvas, Vector2 position)
    {
        var button = ViewKit.Button(canvas, "Styles Button", "", ButtonStyle.Secondary, position).Localize("MENU_STYLES");
        var mark = ViewKit.Rounded(button.RectTransform, "New Style Mark", new Vector2(76f), new Vector2(255f, 55f), Palette.Of(ButtonStyle.Danger).face, 38f);
        mark.RaycastTarget = false;
        ViewKit.Label(mark.RectTransform, "Label", NEW_STYLE_MARK, 54f, Palette.OnDark, Vector2.Zero, new Vector2(76f), bold: true);
        return button.GameObject.AddComponent(new StyleMenuButton { button = button, newStyleMark = mark.GameObject, menuControls = canvas.GameObject });
    }
}
