using System.Numerics;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The three ranked lists of high scores: the best 100, the players around the player's own rank, and the
/// player's friends. It asks the account manager for them behind the spinner, then shows the top list
/// scrolled to the player; the player's own row stays below the list when they rank outside the top 100.
/// </summary>
public sealed class LeaderboardPopup : Component
{
    public const string ResourcePath = "Popups/LeaderboardPopup";
    /// <summary>The player's top-list position while they are outside the top 100.</summary>
    public const int OutsideTop100 = 101;

    private static readonly CachedTemplate Template = new(ResourcePath);
    private static readonly Sprite Highlight = Sprite.Create(new Picture(1, 1, [110, 140, 255, 80]), "Leaderboard highlight", Vector2.Zero);

    public Button top100Button = null!;
    public Button aroundPlayerButton = null!;
    public Button topFriendsButton = null!;
    public GameObject _top100ButtonActive = null!;
    public GameObject _topFriendsButtonActive = null!;
    public Button closeButton = null!;
    /// <summary>The player's own row under the list, shown while they rank outside the top 100.</summary>
    public LeaderboardEntry playerLeaderboardEntry = null!;
    public RectTransform contentTop100RectTransform = null!;
    public RectTransform contentAroundPlayerRectTransform = null!;
    public RectTransform contentFriendsRectTransform = null!;
    /// <summary>Shown with the friends list: the way to invite friends.</summary>
    public GameObject friendsTop3 = null!;

    public readonly List<LeaderboardEntry> top100Entries = new();
    public readonly List<LeaderboardEntry> aroundPlayerEntries = new();
    public readonly List<LeaderboardEntry> friendsEntries = new();
    public List<LeaderboardEntry> currentSelectedEntries = null!;
    public RectTransform currentContent = null!;
    public int userPosOnListTop100 = OutsideTop100;
    public int userPosOnListAroundPlayer;
    public int userPosOnListFriends;
    public LeaderboardType currentLeaderboardType = LeaderboardType.NotSet;

    private GameObject? _uiGroup;
    private LoadingPopup? _spinner;

    public event Action? OnPopupClosed;

    /// <summary>A new copy at the scene root; the caller places it and calls <see cref="Init"/>.</summary>
    public static LeaderboardPopup? GetInstance() => Template.Copy<LeaderboardPopup>(releaseUnusedAfterLoad: true);

    /// <summary>Opens the popup over <paramref name="uiGroup"/>; the two callbacks are accepted for the openers' sake and not used.</summary>
    public void Init(GameObject? uiGroup, Action? restartButtonCallback = null, Action? homeButtonCallback = null)
    {
        _uiGroup = uiGroup;
        Resources.UnloadUnusedAssets();
        _spinner = LoadingPopup.GetInstance(Transform);
        Prepare();

        if (PlayfabManager.Instance is { } manager)
        {
            manager.GetLeaderboardSuccess += LeaderboardSuccess;
            manager.GetLeaderboardFailed += LeaderboardFailed;
            manager.GetLeaderboardInfo();
        }
        else
        {
            Log.Warning("No account manager: the leaderboard cannot be fetched.");
            ClosePopup();
        }
        EventAggregator.Publish(new LeaderboardEnterMessage());
    }

    /// <summary>Shows the given lists at once, with nothing fetched (for looking at the popup on its own).</summary>
    internal void ShowLists(LeaderboardList top, LeaderboardList around, LeaderboardList friends, string player)
    {
        Prepare();
        CreateLeaderBoards(top, around, friends, player);
    }

    private void Prepare()
    {
        closeButton.OnClick.AddListener(ClosePopup);
        aroundPlayerButton.OnClick.AddListener(ShowAroundPlayerFriends);
        top100Button.OnClick.AddListener(ShowTop100);
        topFriendsButton.OnClick.AddListener(ShowFriends);
        _top100ButtonActive.SetActive(true);
        _topFriendsButtonActive.SetActive(false);
        currentSelectedEntries = top100Entries;
        currentContent = contentTop100RectTransform;
        foreach (var content in Contents) Panel(content).SetActive(false);
        playerLeaderboardEntry.Transform.Parent!.GameObject.SetActive(false);
        friendsTop3.SetActive(false);
    }

    public void ShowTop100() => Show(top100Entries, contentTop100RectTransform);

    public void ShowAroundPlayerFriends() => Show(aroundPlayerEntries, contentAroundPlayerRectTransform);

    public void ShowFriends() => Show(friendsEntries, contentFriendsRectTransform);

    /// <summary>
    /// Scrolls the current list so row <paramref name="index"/> (of <paramref name="target"/>'s height) sits
    /// about the middle; a row within the first half of the view leaves the list where it is, and the list
    /// never scrolls past its ends.
    /// </summary>
    public void SnapTo(RectTransform target, int index)
    {
        UI.UpdateLayout();
        var viewport = Viewport(currentContent);
        var h = viewport.Rect.height / MathF.Max(1f, target.Rect.height) * 0.5f;
        if (h >= index) return;
        var list = viewport.GetComponent<ScrollList>();
        var y = (index - h) * LeaderboardEntry.Pitch + LeaderboardEntry.Pitch * 0.5f;
        if (list is not null) list.ScrollPosition = y;
        else currentContent.AnchoredPosition = currentContent.AnchoredPosition with { Y = y };
        UI.UpdateLayout();
    }

    private IEnumerable<RectTransform> Contents => [contentTop100RectTransform, contentAroundPlayerRectTransform, contentFriendsRectTransform];

    private static RectTransform Viewport(RectTransform content) => content.Transform.Parent!.GetComponent<RectTransform>()!;

    private static GameObject Panel(RectTransform content) => content.Transform.Parent!.Parent!.GameObject;

    private void LeaderboardSuccess()
    {
        Unsubscribe();
        CreateLeaderBoards();
    }

    private void LeaderboardFailed()
    {
        Unsubscribe();
        ClosePopup();
    }

    private void Unsubscribe()
    {
        if (PlayfabManager.Instance is not { } manager) return;
        manager.GetLeaderboardSuccess -= LeaderboardSuccess;
        manager.GetLeaderboardFailed -= LeaderboardFailed;
    }

    private void CreateLeaderBoards()
    {
        if (PlayfabManager.Instance is not { } manager) return;
        CreateLeaderBoards(manager.Top100, manager.AroundPlayer, manager.Friends, manager.AccountId);
    }

    /// <summary>Builds the rows of all three lists, then shows the top list; <paramref name="player"/> is the player's account id.</summary>
    internal void CreateLeaderBoards(LeaderboardList top, LeaderboardList around, LeaderboardList friends, string player)
    {
        Fill(top100Entries, contentTop100RectTransform, top, player);
        Fill(aroundPlayerEntries, contentAroundPlayerRectTransform, around, player);
        FillFriends(friends, player);
        currentLeaderboardType = LeaderboardType.Friends;
        userPosOnListTop100 = top.playerIndex >= 0 ? top.playerIndex : OutsideTop100;
        userPosOnListAroundPlayer = Math.Max(0, around.playerIndex);

        // The player's own row, for when they rank outside the top 100: their row of the around list.
        var own = around.playerIndex >= 0 ? around.entries[around.playerIndex] : null;
        if (own is not null) FillRow(playerLeaderboardEntry, own, isPlayer: true);
        else playerLeaderboardEntry.GameObject.SetActive(false);

        if (_spinner.IsAlive()) _spinner.ClosePopup();
        ShowTop100();
    }

    /// <summary>A friend was just made: the friends list is fetched again, and shown again if it is on show.</summary>
    private void RefreshFriends()
    {
        if (!this.IsAlive() || PlayfabManager.Instance is not { } manager) return;
        manager.RefreshFriends(friends =>
        {
            if (!this.IsAlive()) return;
            FillFriends(friends, manager.AccountId);
            if (currentContent == contentFriendsRectTransform) ShowFriends();
        });
    }

    /// <summary>The friends tab's rows, in place of any it had.</summary>
    private void FillFriends(LeaderboardList friends, string player)
    {
        foreach (var entry in friendsEntries) Destroy(entry.GameObject);
        friendsEntries.Clear();
        Fill(friendsEntries, contentFriendsRectTransform, friends, player);
        userPosOnListFriends = Math.Max(0, friends.playerIndex);
    }

    private static void Fill(List<LeaderboardEntry> entries, RectTransform content, LeaderboardList list, string player)
    {
        var highlight = Highlight;
        foreach (var row in list.entries)
        {
            var entry = LeaderboardEntry.Build(content, highlight);
            FillRow(entry, row, row.account_id == player);
            entries.Add(entry);
        }
    }

    private static void FillRow(LeaderboardEntry entry, LeaderboardRow row, bool isPlayer)
    {
        entry.Init(row.display_name, row.position, row.score, row.avatar_url);
        entry.HighLightEntry(isPlayer);
        if (isPlayer) entry.SetBoldText();
        PlayfabManager.Instance?.SaveAvatarPics(row.avatar_url, row.account_id);
    }

    private void Show(List<LeaderboardEntry> entries, RectTransform content)
    {
        foreach (var list in new[] { top100Entries, aroundPlayerEntries, friendsEntries })
            for (var i = list.Count - 1; i >= 0; i--) list[i].HideEntry();
        currentSelectedEntries = entries;
        currentContent = content;
        var friends = content == contentFriendsRectTransform;
        _top100ButtonActive.SetActive(!friends);
        _topFriendsButtonActive.SetActive(friends);
        // The marker lights the world lists together; the label says which of them is on.
        foreach (var (tab, list) in new[] { (top100Button, contentTop100RectTransform), (aroundPlayerButton, contentAroundPlayerRectTransform), (topFriendsButton, contentFriendsRectTransform) })
            if (tab.GetComponentInChildren<Text>() is { } label) label.Color = list == content ? Color.white : LeaderboardColors.IdleTab;
        foreach (var other in Contents) Panel(other).SetActive(other == content);
        friendsTop3.SetActive(friends);
        playerLeaderboardEntry.Transform.Parent!.GameObject.SetActive(false);
        ScrollToPlayer();
        foreach (var entry in entries) entry.FadeInEntry();
    }

    private void ScrollToPlayer()
    {
        if (currentContent == contentTop100RectTransform && userPosOnListTop100 > 100)
        {
            if (playerLeaderboardEntry.GameObject.ActiveSelf)
            {
                playerLeaderboardEntry.FadeInEntry();
                playerLeaderboardEntry.Transform.Parent!.GameObject.SetActive(true);
            }
            SnapToRow(0);
            return;
        }
        var index = currentContent == contentTop100RectTransform ? userPosOnListTop100
            : currentContent == contentAroundPlayerRectTransform ? userPosOnListAroundPlayer : userPosOnListFriends;
        Viewport(currentContent).OffsetMin = Vector2.Zero;
        SnapToRow(index);
    }

    /// <summary>A position past the list's end snaps to its last row; an empty list has nothing to snap to.</summary>
    private void SnapToRow(int index)
    {
        if (currentSelectedEntries.Count == 0) return;
        index = Math.Clamp(index, 0, currentSelectedEntries.Count - 1);
        SnapTo(currentSelectedEntries[index].GetComponent<RectTransform>()!, index);
    }

    public void ClosePopup() => PopupView.Dismiss(this, () =>
    {
        Unsubscribe();
        OnPopupClosed?.Invoke();
    });

    protected override void OnDestroy() => Unsubscribe();

    internal static GameObject BuildTemplate()
    {
        var popup = ViewKit.Popup("LeaderboardPopup", new Vector2(1000f, 1760f));
        var panel = popup.Panel;
        panel.GetComponent<Image>()!.Color = LeaderboardColors.Panel;
        ViewKit.Title(panel, "").Localize("LEADERBOARD_TITLE").Color = Color.white;
        var view = popup.Root.AddComponent<LeaderboardPopup>();
        view.closeButton = ViewKit.CloseButton(panel, new Vector2(420f, 800f));

        view.top100Button = Tab(panel, "Top100Button", "LEADERBOARD_TOP100", -300f);
        view.aroundPlayerButton = Tab(panel, "AroundPlayerButton", "LEADERBOARD_AROUND_ME", 0f);
        view.topFriendsButton = Tab(panel, "FriendsButton", "LEADERBOARD_FRIENDS", 300f);
        // The world marker runs under both world lists; the friends marker under the friends tab.
        view._top100ButtonActive = Marker(panel, "Top100Active", -150f, 560f);
        view._topFriendsButtonActive = Marker(panel, "FriendsActive", 300f, 260f);

        view.contentTop100RectTransform = List(panel, "Top100");
        view.contentAroundPlayerRectTransform = List(panel, "AroundPlayer");
        view.contentFriendsRectTransform = List(panel, "Friends");

        var bottom = new Vector2(0f, -760f);
        var ownRow = ViewKit.Rounded(panel, "PlayerRow", new Vector2(900f, LeaderboardEntry.Height + 10f), bottom, LeaderboardColors.OwnRow, 30f).RectTransform;
        view.playerLeaderboardEntry = LeaderboardEntry.Build(ownRow, Highlight);

        view.friendsTop3 = ViewKit.Element(panel, "FriendsTop3", new Vector2(900f, 150f), bottom).GameObject;
        var invite = ViewKit.Button(view.friendsTop3.GetComponent<RectTransform>()!, "InviteButton", "", ButtonStyle.Positive, Vector2.Zero, new Vector2(600f, 130f))
            .Localize("LEADERBOARD_INVITE");
        invite.OnClick.AddListener(() =>
        {
            if (FriendsPopup.Open(view.Transform.Parent ?? view.Transform) is { } friends) friends.FriendAdded += view.RefreshFriends;
        });
        return popup.Root;
    }

    private static Button Tab(RectTransform panel, string name, string textId, float x)
    {
        var tab = ViewKit.Element(panel, name, new Vector2(290f, 100f), new Vector2(x, 620f));
        var hit = tab.GameObject.AddComponent<Image>();
        hit.Color = Color.clear;
        ViewKit.Label(tab, "Label", "", 44f, Color.white, Vector2.Zero, tab.SizeDelta, bold: true).Localize(textId);
        var button = tab.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        tab.GameObject.AddComponent(new ButtonAudio { buttonAudio = GameSounds.Button });
        return button;
    }

    private static GameObject Marker(RectTransform panel, string name, float x, float width)
    {
        var bar = ViewKit.Rounded(panel, name, new Vector2(width, 12f), new Vector2(x, 560f), Palette.Energy, 6f);
        bar.RaycastTarget = false;
        return bar.GameObject;
    }

    /// <summary>A list's panel, the viewport filling it and the content in the viewport; returns the content.</summary>
    private static RectTransform List(RectTransform panel, string name)
    {
        var holder = ViewKit.Element(panel, name + "Panel", new Vector2(900f, 1160f), new Vector2(0f, -50f));
        var list = ViewKit.ScrollingRows(holder, holder.SizeDelta, Vector2.Zero, LeaderboardEntry.Pitch - LeaderboardEntry.Height, 0f, 0f);
        list.Viewport.Stretch();
        return list.Content!;
    }
}
