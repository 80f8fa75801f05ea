/*
 * Fills a LeaderboardPopup with hand-made lists inside a PopupWorld and reads back its rows,
 * scroll offsets and buttons. Row and List derive id and score from the position, so expected
 * values can be worked out from the arguments. Show builds the popup and lets it settle before a
 * test looks at it; after a tap or a new file the test must settle or step the world again.
 * Positions count from zero, while the rank on screen is one higher.
 */
using Tessary.Engine;
using Tessary.Game.Tests.Presentation;

namespace Tessary.Game.Tests.Online;

/// <summary>The leaderboard as the player sees it, filled with lists of a known shape.</summary>
public sealed class LeaderboardPopupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no popup or logged error
    /// carries over from one to the next.
    /// </summary>
    private readonly PopupWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Position 10 gives "id-10" and a score of 9,990, so scores fall as positions rise.
    /// </summary>
    private static LeaderboardRow Row(int position, string name = "Player1234", string avatar = "") =>
        new(position, $"id-{position}", name, 10_000 - position, avatar);

    /// <summary>
    /// The playerIndex is an index into this list, not a leaderboard position, and -1 means the
    /// player is not in it. List(140, 21, 10) holds positions 140 to 160 with the player at 150.
    /// </summary>
    private static LeaderboardList List(int first, int count, int playerIndex) =>
        new(Enumerable.Range(first, count).Select(p => Row(p)).ToList(), playerIndex);

    private LeaderboardPopup Show(LeaderboardList top, LeaderboardList around, LeaderboardList friends, string player)
    {
        var popup = _world.Copy<LeaderboardPopup>(LeaderboardPopup.ResourcePath);
        popup.ShowLists(top, around, friends, player);
        _world.Settle();
        return popup;
    }

    /// <summary>
    /// Zero means the list stands at its first row; scrolling down makes the value grow.
    /// </summary>
    private static float Scroll(RectTransform content) => content.AnchoredPosition.Y;

    [Fact]
    public void A_player_ranked_150th_gets_their_own_row_below_the_top_list_which_stays_at_its_first_row()
    {
        // The top list ends at position 99 without the player. Index 10 of the around list is
        // position 150, which matches "id-150".
        var popup = Show(List(0, 100, -1), List(140, 21, 10), List(0, 3, 1), "id-150");

        Assert.Equal(LeaderboardPopup.OutsideTop100, popup.userPosOnListTop100);
        Assert.True(popup.playerLeaderboardEntry.Transform.Parent!.GameObject.ActiveInHierarchy);
        Assert.Equal(151, popup.playerLeaderboardEntry._position);
        Assert.Equal(0f, Scroll(popup.contentTop100RectTransform));
        Assert.Equal(100, popup.top100Entries.Count);
        Assert.Equal(21, popup.aroundPlayerEntries.Count);
        // The last row must be fully opaque, like a row that belongs to the list.
        Assert.Equal(1f, popup.top100Entries[99].nameText.Alpha, 3);
    }

    [Fact]
    public void The_player_s_score_keeps_as_much_room_from_the_row_s_right_end_as_the_rank_s_disc_from_its_left()
    {
        var popup = Show(List(0, 100, -1), List(140, 21, 10), List(0, 3, 1), "id-150");
        var row = popup.playerLeaderboardEntry;
        // The rectangles and text lines measured below need an up-to-date layout.
        UI.UpdateLayout();

        var rowRect = row.GetComponent<RectTransform>()!.Rect;
        var medal = row.medal!.RectTransform;
        // The disc is anchored at its centre, so half its width is taken off to reach its left
        // edge before the row's left edge is subtracted.
        var leftRoom = medal.AnchoredPosition.X - medal.SizeDelta.X / 2f - rowRect.xMin;
        var score = row.valueText;
        var line = Assert.Single(score.Lines);
        // Measures to where the digits end, line start plus line width, and not to the edge of the
        // text's box, which may be wider.
        var rightRoom = rowRect.xMax - (score.RectTransform.AnchoredPosition.X + line.TopLeft.X + line.Width);
        // Without a minimum, the equality below would also hold for two rooms of zero.
        Assert.True(leftRoom > 10f, $"{leftRoom} left of the disc");
        Assert.Equal(leftRoom, rightRoom, 1);
    }

    [Fact]
    public void The_around_list_keeps_the_top_marker_lit_and_the_friends_list_lights_its_own()
    {
        var popup = Show(List(0, 100, -1), List(140, 21, 10), List(0, 3, 1), "id-150");

        _world.Tap(popup.aroundPlayerButton);
        _world.Settle();
        Assert.True(popup._top100ButtonActive.ActiveSelf);
        Assert.False(popup._topFriendsButtonActive.ActiveSelf);
        Assert.Same(popup.aroundPlayerEntries, popup.currentSelectedEntries);
        // The around list already contains the player, so the separate row is hidden.
        Assert.False(popup.playerLeaderboardEntry.Transform.Parent!.GameObject.ActiveSelf);
        // Row 10 of 21 lies past the first half of the view: the list scrolls to bring it to the middle.
        Assert.True(Scroll(popup.contentAroundPlayerRectTransform) > 0f);

        _world.Tap(popup.topFriendsButton);
        _world.Settle();
        Assert.False(popup._top100ButtonActive.ActiveSelf);
        Assert.True(popup._topFriendsButtonActive.ActiveSelf);
        Assert.True(popup.friendsTop3.ActiveSelf);
        // Row 1 lies within the first half of the view: nothing moves.
        Assert.Equal(0f, Scroll(popup.contentFriendsRectTransform));
    }

    [Fact]
    public void A_player_inside_the_top_list_is_scrolled_into_view_and_highlighted_and_no_own_row_shows()
    {
        // Here the player is at index 60 of the top list itself, far enough down that the list has
        // to scroll.
        var popup = Show(List(0, 100, 60), List(50, 21, 10), LeaderboardList.Empty, "id-60");

        Assert.False(popup.playerLeaderboardEntry.Transform.Parent!.GameObject.ActiveSelf);
        var scroll = Scroll(popup.contentTop100RectTransform);
        var viewport = popup.contentTop100RectTransform.Transform.Parent!.GetComponent<RectTransform>()!.Rect.height;
        var rowTop = 60 * LeaderboardEntry.Pitch;
        // The row is wholly visible when its top is not above the scroll offset and its top plus
        // Height does not pass the offset plus the viewport height.
        Assert.InRange(rowTop, scroll, scroll + viewport - LeaderboardEntry.Height);
        Assert.True(popup.top100Entries[60].bgImage!.GameObject.ActiveSelf);
        // The neighbouring row shows that the highlight goes to the player's row alone.
        Assert.False(popup.top100Entries[59].bgImage!.GameObject.ActiveSelf);
        Assert.True(popup.top100Entries[60].valueText.Bold);
    }

    [Fact]
    public void Empty_lists_and_a_position_past_the_end_show_without_failing()
    {
        // Both other tabs are opened too, because each fills and scrolls its own list.
        var popup = Show(LeaderboardList.Empty, LeaderboardList.Empty, LeaderboardList.Empty, "nobody");
        _world.Tap(popup.aroundPlayerButton);
        _world.Settle();
        _world.Tap(popup.topFriendsButton);
        _world.Settle();
        Assert.Empty(_world.Errors);

        var shortList = Show(List(0, 5, -1), new LeaderboardList([Row(7)], 0), List(0, 2, -1), "id-7");
        // Index 50 is past the two friends. ShowFriends is called directly so that it meets this
        // value, and it must leave the list unscrolled and log no error.
        shortList.userPosOnListFriends = 50;
        shortList.ShowFriends();
        Assert.Equal(0f, Scroll(shortList.contentFriendsRectTransform));
        Assert.Empty(_world.Errors);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "9,990")]
    [InlineData(SystemLanguage.German, "9.990")]
    [InlineData(SystemLanguage.Russian, "9 990")]
    public void Scores_group_their_digits_as_the_game_s_language_does(SystemLanguage language, string shown)
    {
        // Set before the popup is filled, since the score text is made while the rows are being
        // filled.
        LocalizationManager.Instance!.language = language;

        var popup = Show(List(10, 3, 0), LeaderboardList.Empty, LeaderboardList.Empty, "id-10");

        Assert.Equal(shown, popup.top100Entries[0].valueText.Value);
    }

    /// <summary>
    /// The last four characters are cut whatever they are: "Ada Love" loses "Love" and keeps its
    /// space. A name shorter than four characters, such as "Bob", stays whole, and null shows as
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("Ada Love", "Ada ")]
    [InlineData("Ken1234", "Ken")]
    [InlineData("Bob", "Bob")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_name_shows_without_its_four_character_suffix(string? name, string shown)
    {
        var popup = Show(new LeaderboardList([Row(0, name!)], 0), LeaderboardList.Empty, LeaderboardList.Empty, "id-0");
        Assert.Equal(shown, popup.top100Entries[0].nameText.Value);
        Assert.Equal("1", popup.top100Entries[0].positionText.Value);
    }

    /// <summary>
    /// Splitting the first address at its slashes gives the scheme, an empty part, the host and
    /// then "abc", the fourth part. An empty or missing fourth part gives null, and so does "..",
    /// which would name the parent folder and not a file in it.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5280/abc/picture?type=large", "abc")]
    [InlineData("http://host/", null)]
    [InlineData("no-slashes", null)]
    [InlineData("http://host/../picture", null)]
    [InlineData("", null)]
    public void An_avatar_is_looked_for_under_the_fourth_part_of_its_address_when_that_is_a_plain_file_name(string url, string? file)
    {
        var expected = file is null ? null : Path.Combine(Application.PersistentDataPath, PlayfabManager.DefaultAvatarPath, file);
        Assert.Equal(expected, LeaderboardEntry.AvatarFile(url));
    }

    [Fact]
    public void A_row_shows_its_avatar_once_the_file_is_there_and_gives_up_on_one_that_is_no_picture()
    {
        var folder = Path.Combine(Application.PersistentDataPath, PlayfabManager.DefaultAvatarPath);
        // The first two rows name the files "good" and "bad". The third address has no fourth
        // part, so that row has nothing to wait for.
        var popup = Show(new LeaderboardList([Row(0, avatar: "http://h:1/good/picture"), Row(1, avatar: "http://h:1/bad/picture"), Row(2, avatar: "http://h")], 0),
            LeaderboardList.Empty, LeaderboardList.Empty, "id-0");
        var (good, bad, none) = (popup.top100Entries[0], popup.top100Entries[1], popup.top100Entries[2]);
        // No file exists yet: a row with a usable name keeps its flag set and goes on looking,
        // with the image hidden.
        _world.Host.Step(3);
        Assert.True(good._setAvatarImage);
        Assert.False(good.avatarImage.GameObject.ActiveSelf);
        Assert.False(none._setAvatarImage);

        Directory.CreateDirectory(folder);
        // A 192-pixel picture: the row scales it down to the avatar size.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "Images", "TraySlot.png"), Path.Combine(folder, "good"));
        // Once this file is found it cannot be read as a picture, so the row clears its flag,
        // keeps the image hidden and logs the reason.
        File.WriteAllText(Path.Combine(folder, "bad"), "not a picture");
        _world.Host.Step(3);

        Assert.True(good.avatarImage.GameObject.ActiveSelf);
        Assert.NotNull(good.avatarImage.Sprite!.Picture);
        Assert.Equal(LeaderboardEntry.AvatarPixels, good.avatarImage.Sprite.Picture!.Width);
        Assert.False(bad._setAvatarImage);
        Assert.False(bad.avatarImage.GameObject.ActiveSelf);
        Assert.Contains(_world.Logs, l => l.text.StartsWith("Avatar bad is not shown"));
    }
}
