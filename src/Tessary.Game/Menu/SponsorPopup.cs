using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>Other games: the partner's app and the maker's other games, each opened on its store page in the browser.</summary>
public sealed class SponsorPopup : Component
{
    public const string ResourcePath = "Popups/Popup.MoreGames";

    private static readonly ResourceManager<SponsorPopup> _instanceManager = new(ResourcePath);

    public Button? closeButton;
    public Button? marollaButton;
    /// <summary>One per game of the designer's list, in its order.</summary>
    public List<Button> otherGameButtons = new();

    private Action? _callback;

    /// <summary>The one live popup, built when none is up; null when the template is missing.</summary>
    public static SponsorPopup? Instance => _instanceManager.Instance;

    public void Init(Action callback)
    {
        _callback = callback;
        closeButton?.OnClick.AddListener(() => PopupView.Dismiss(this, _callback));
        marollaButton?.OnClick.AddListener(static () => StoreLinks.Open(StoreLinks.Current.partnerStorePage));
        var games = StoreLinks.Current.otherGames;
        for (var i = 0; i < otherGameButtons.Count && i < games.Count; i++)
        {
            var page = games[i].storePage;
            otherGameButtons[i].OnClick.AddListener(() => StoreLinks.Open(page));
        }
    }

    internal static GameObject BuildTemplate()
    {
        var links = StoreLinks.Current;
        var games = links.otherGames;
        var rows = (links.partnerStorePage.Length > 0 ? 1 : 0) + games.Count;
        // The title's band, the rows, and a margin under the last one about as deep as the gap above the first.
        var height = 300f + (rows - 1) * 190f + 75f + 100f;
        var popup = ViewKit.Popup("MoreGamesPopup", new Vector2(860f, height));
        ViewKit.Title(popup.Panel, "").Localize("MORE_GAMES_TITLE");
        var view = popup.Root.AddComponent<SponsorPopup>();
        view.closeButton = ViewKit.CloseButton(popup.Panel, new Vector2(335f, height * 0.5f - 95f));
        var top = height * 0.5f - 300f;
        var row = 0;
        if (links.partnerStorePage.Length > 0) view.marollaButton = GameRow(popup.Panel, "MarollaButton", links.partnerName, top - row++ * 190f, ButtonStyle.Positive);
        foreach (var game in games) view.otherGameButtons.Add(GameRow(popup.Panel, "GameButton", game.name, top - row++ * 190f, ButtonStyle.Primary));
        return popup.Root;
    }

    /// <summary>A game's row: a tile with its initial, its name, and a store button.</summary>
    private static Button GameRow(RectTransform panel, string name, string gameName, float y, ButtonStyle style)
    {
        var tile = ViewKit.Rounded(panel, name + "Tile", new Vector2(150f), new Vector2(-270f, y), Palette.Of(style).face, 40f);
        tile.RaycastTarget = false;
        ViewKit.Label(tile.RectTransform, "Initial", gameName.Length > 0 ? gameName[..1] : "", 84f, Palette.OnDark, Vector2.Zero, new Vector2(150f), bold: true);
        // The name keeps clear of the tile on its left and the button on its right.
        ViewKit.Label(panel, name + "Name", gameName, 52f, Palette.Ink, new Vector2(-12.5f, y), new Vector2(255f, 150f), bold: true, alignment: TextAnchor.MiddleLeft);
        return ViewKit.Button(panel, name, "", ButtonStyle.Secondary, new Vector2(260f, y), new Vector2(260f, 130f)).Localize("MORE_GAMES_OPEN");
    }
}
