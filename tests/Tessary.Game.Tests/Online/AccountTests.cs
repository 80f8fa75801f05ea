/*
 * Drives the game's account code against a running server: sign-in, upload and merge of the
 * record, leaderboards, friends, avatars and the popups around them. A typical test builds an
 * OnlineWorld, starts an operation through Account(), and steps frames with StepUntil until a
 * callback, event or log line marks the end. It then compares the events, the log, the values on
 * the device and those on the server. PlayerDataManager and ObscuredPreferences are static, so
 * worlds that stand for different computers are used one after the other. An await may resume on
 * another thread, and Use() is generally called again before the test goes on with the game.
 */
using Ach;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Tessary.Engine;

namespace Tessary.Game.Tests.Online;

/// <summary>
/// xUnit builds one fixture for the class and hands it to each test, so accounts and scores made by
/// one test are still on the server in the next. Checks therefore look for account ids and relative
/// order, not for fixed places on a board.
/// </summary>
public sealed class AccountTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The GUID keeps addresses apart, so a sign-up does not meet an account that another test left
    /// on the shared server.
    /// </summary>
    private static string NewEmail() => $"{Guid.NewGuid():N}@example.test";
    private const string Password = "correct horse battery";

    /// <summary>
    /// Asks the server directly, outside the game, whom a token belongs to. It throws on a refused
    /// token, so the unlinking test, which expects a refusal, sends its own request.
    /// </summary>
    private async Task<JsonElement> Me(string token)
    {
        using var client = new HttpClient { BaseAddress = fixture.Server.BaseUrl };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var answer = await client.GetAsync("/api/me");
        answer.EnsureSuccessStatusCode();
        // Clone copies the element out of its JsonDocument, so the caller can keep it without
        // holding on to the document.
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>The name the boards show for <paramref name="accountId"/>, suffix and all.</summary>
    private async Task<string> BoardName(string accountId)
    {
        using var client = new HttpClient { BaseAddress = fixture.Server.BaseUrl };
        // Single throws when the account has no row or more than one, so the account must already
        // have a score on the server and stand among the first 100.
        var board = JsonDocument.Parse(await client.GetStringAsync("/api/leaderboards/highestScore2?view=top&count=100")).RootElement;
        return board.GetProperty("entries").EnumerateArray()
            .Single(row => row.GetProperty("account_id").GetString() == accountId).GetProperty("display_name").GetString()!;
    }

    /// <summary>A game on a fresh data folder with a new account of the server linked and signed in.</summary>
    private async Task<OnlineWorld> LinkedWorld(string name)
    {
        // The account is made on the server without a browser. Link only puts the id and token
        // into the world: the record is not fetched until a caller starts the sign-in. The caller
        // owns the world and disposes it.
        var (accountId, token) = await fixture.Server.CreateAccountAsync(name);
        var world = new OnlineWorld(fixture.Server.BaseAddress);
        world.Link(accountId, token);
        return world;
    }

    /// <summary>
    /// Runs a first sign-in from end to end, with the scripted browser creating the account on the
    /// way. Nothing calls UpdateGameData here, so the score on the server must come from the
    /// sign-in itself.
    /// </summary>
    [Fact]
    public async Task A_new_player_signs_up_in_the_browser_and_the_game_links_synchronises_names_and_fetches_the_avatar()
    {
        using var world = new OnlineWorld(fixture.Server.BaseAddress);
        var events = new AccountEvents(world.Account());
        // Set while no account is linked yet; the sign-in has to carry this 420 to the server.
        PlayerDataManager.SetHighscore(420);
        var browser = new ScriptedBrowser(NewEmail(), Password, newAccountName: "Ada Lovelace");

        Assert.True(world.SignIn(browser));
        // Single also proves that the browser was sent out once. Awaiting the visit gives the
        // status of the answer the browser ended on.
        Assert.Equal(HttpStatusCode.OK, await browser.Visits.Single());
        world.Use();

        var opened = browser.Opened.Single();
        Assert.Equal(fixture.Server.BaseUrl.Authority, opened.Authority);
        Assert.Equal("/oauth/authorize", opened.AbsolutePath);
        Assert.True(world.Account().IsLoggedIn);
        Assert.True(world.Connection.LinkedFB);
        // The profile registered with the country the server's geolocation gives this machine.
        Assert.Equal("XX", world.Connection.country);
        var accountId = world.Account().AccountId;
        Assert.Equal(accountId, ObscuredPreferences.GetString(DBConnection_Ctl.FB_ID_KEY));
        // The steps in their order: the browser's part, the link message, the record, then the end.
        var lines = world.Lines.ToList();
        Assert.True(lines.IndexOf("StartFacebooklogin") < lines.IndexOf("Retrieving data"));
        Assert.Equal(["FriendCountMessage 0", "FacebookConnectMessage", "ConnectionSuccess"], events.Seen);

        Assert.Equal(420, (await fixture.Server.GetGameDataAsync(accountId))!.Highscore);
        var token = ObscuredPreferences.GetString(AccessToken.KEY);
        var shown = await BoardName(accountId);
        // The board's name is the 12 letters and spaces plus four extra characters, 16 in all,
        // while the account itself keeps the plain name checked next.
        Assert.Matches("^Ada Lovelace[a-z0-9]{4}$", shown);
        Assert.Equal("Ada Lovelace", (await Me(token)).GetProperty("display_name").GetString());
        world.Use();

        // Signing in again (the token held, no browser) keeps the name as it stands on the boards.
        bool? again = null;
        world.Account().StartFacebookLogin(ok => again = ok);
        world.StepUntil(() => again is not null, "the second sign-in");
        Assert.True(again);
        Assert.Single(browser.Opened);
        // The four characters are drawn at random, so an unchanged name shows that the second
        // sign-in did not draw new ones.
        Assert.Equal(shown, await BoardName(accountId));
        world.Use();

        // The own avatar, fetched from the server and kept under the account id.
        var avatar = Path.Combine(Application.PersistentDataPath, PlayfabManager.DefaultAvatarPath, accountId);
        world.StepUntil(() => File.Exists(avatar), "the avatar download");
        // A file at the right path could still hold an error page, so its bytes must decode as an
        // image.
        Assert.True(Picture.TryLoadImage(File.ReadAllBytes(avatar), out _, out _));
    }

    /// <summary>
    /// Checks both ends of unlinking: the device forgets the account but not the score, and the
    /// server stops accepting the token.
    /// </summary>
    [Fact]
    public async Task Unlinking_revokes_the_token_and_keeps_the_record_on_the_device()
    {
        using var world = (await LinkedWorld("Grace")).Use();
        // Read before the unlinking, because the token is needed afterwards to ask the server
        // whether it still works.
        var revoked = ObscuredPreferences.GetString(AccessToken.KEY);
        PlayerDataManager.SetHighscore(77);
        var events = new AccountEvents(world.Account());

        world.Account().UnlinkFbAccount();
        // The revocation is a web request of its own. Asking the server before it has ended could
        // still find the token valid.
        world.StepUntil(() => world.Host.Runtime.WebRequests.InFlightCount == 0, "the revocation");

        Assert.Equal(["DisconnectionSuccess"], events.Seen);
        Assert.False(world.Account().IsLoggedIn);
        Assert.False(world.Connection.LinkedFB);
        Assert.Equal(77, PlayerDataManager.HighScore);
        using var client = new HttpClient { BaseAddress = fixture.Server.BaseUrl };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", revoked);
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync("/api/me")).StatusCode);
    }

    [Fact]
    public void Without_a_linked_account_LaunchFBLogin_answers_false_and_starts_nothing()
    {
        using var world = new OnlineWorld(fixture.Server.BaseAddress);
        var events = new AccountEvents(world.Account());

        Assert.False(world.Account().LaunchFBLogin());
        // Some frames must pass before the empty checks mean anything, since a flow started by
        // mistake would show only once the world is stepped.
        world.Host.Step(5);

        Assert.Empty(events.Seen);
        Assert.Equal(0, world.Host.Runtime.WebRequests.InFlightCount);
    }

    /// <summary>
    /// Three attempts are allowed: the first and its two retries. The first two failures are logged
    /// with a retry line, and the third raises the popup instead.
    /// </summary>
    [Fact]
    public async Task A_third_failed_fetch_ends_the_sign_in_with_the_popup_after_two_logged_retries()
    {
        using var world = (await LinkedWorld("Alan")).Use();
        // A game script the server does not have: every fetch of the record fails.
        world.GameConnection.ConnectionConstants.gameController = "Missing.php";
        var events = new AccountEvents(world.Account());
        bool? answer = null;

        world.Account().StartFacebookLogin(ok => answer = ok);
        world.StepUntil(() => world.Errors.IsShowing(), "the error popup");

        var condition = "Database connection error: HTTP 404 Not Found";
        Assert.Equal(
            [$"Get player data failed: {condition}", "Retrying 1/2", $"Get player data failed: {condition}", "Retrying 2/2"],
            world.Lines.Where(l => l.StartsWith("Get player data failed") || l.StartsWith("Retrying")));
        // One line for each attempt: the first, retry 1/2 and retry 2/2.
        Assert.Equal(3, world.Lines.Count(l => l == "Retrieving data"));
        Assert.Equal(["FriendCountMessage 0", "FacebookConnectMessage", "ConnectionFailed"], events.Seen);
        // The counter is back at zero, so a later sign-in starts with its full number of retries.
        Assert.Equal(0, world.Account()._retryCount);
        // The callback hears the failure when the player closes the popup, not before.
        Assert.Null(answer);
        world.Errors._errorPopup!.ClosePopup();
        Assert.False(answer);
        // Failing to fetch the record does not unlink the account.
        Assert.True(world.Connection.LinkedFB);
    }

    [Fact]
    public async Task An_unreachable_account_service_shows_its_own_popup_and_the_account_stays_linked()
    {
        using var world = (await LinkedWorld("Edsger")).Use();
        // The resolver belongs to the game's runtime, so the game finds no address while the
        // server itself keeps running. It is replaced after LinkedWorld has created the account.
        world.Host.Runtime.HostResolver = new NoAddresses();
        var events = new AccountEvents(world.Account());
        bool? answer = null;

        world.Account().StartFacebookLogin(ok => answer = ok);
        world.StepUntil(() => world.Errors.IsShowing(), "the error popup");

        // Unlike the case of the missing script, the failure comes before the link message, so
        // ConnectionFailed stands alone.
        Assert.Equal(["ConnectionFailed"], events.Seen);
        Assert.StartsWith("Cannot reach " + ServerSettings.Current.SocialDomainName, world.Errors.ShownError());
        Assert.True(world.Indicator._connectionFailed);
        Assert.Null(answer);
        world.Errors._errorPopup!.ClosePopup();
        Assert.False(answer);
        // A moment without the server does not unlink: the id and the token stay.
        Assert.True(world.Connection.LinkedFB);
        Assert.True(world.Account().IsLoggedIn);
    }

    /// <summary>
    /// Two stages: an upload that fails in the background and is remembered, then a request for the
    /// leaderboards that must repeat that upload before it may fetch anything.
    /// </summary>
    [Fact]
    public async Task An_upload_that_gave_up_goes_first_when_the_leaderboards_open_and_failing_again_closes_them_with_the_popup()
    {
        using var world = (await LinkedWorld("Barbara")).Use();
        world.GameConnection.ConnectionConstants.gameController = "Missing.php";
        var events = new AccountEvents(world.Account());
        var failed = false;

        // Only the failure callback is given; it runs once the retries are used up, not after the
        // first error.
        world.Account().UpdateGameData(null, () => failed = true);
        world.StepUntil(() => failed, "the upload to give up");

        var condition = "Database connection error: HTTP 404 Not Found";
        // Three attempts give five lines: failure, retry 1/2, failure, retry 2/2, and for the last
        // failure the line that starts with "Error: ".
        Assert.Equal(
            [$"Update player statistics failed: {condition}", "Retrying 1/2", $"Update player statistics failed: {condition}", "Retrying 2/2", "Error: " + condition],
            world.Lines.Where(l => l.StartsWith("Update player statistics failed") || l.StartsWith("Retrying") || l.StartsWith("Error: ")));
        Assert.True(world.Account()._lastUploadFailed);
        Assert.True(world.Indicator._connectionFailed);
        // A failed background upload shows in the indicator only. The popup waits until the player
        // asks for something that depends on the upload.
        Assert.False(world.Errors.IsShowing());

        // The script is still missing, so the repeated upload fails too and the boards end with
        // GetLeaderboardFailed.
        world.Account().GetLeaderboardInfo();
        world.StepUntil(() => events.Seen.Contains("GetLeaderboardFailed"), "the leaderboards to fail");

        // This is the whole list, so neither the first upload's failure nor its repetition raised
        // ConnectionFailed.
        Assert.Equal(["GetLeaderboardFailed"], events.Seen);
        Assert.True(world.Errors.IsShowing());
        Assert.Contains("Error: Unable to Update playerData", world.Lines);
    }

    /// <summary>
    /// Plays one account on two computers in turn: 500 goes from the first to the second, then 800
    /// from the second back to the first.
    /// </summary>
    [Fact]
    public async Task One_account_on_two_data_folders_carries_each_folders_high_score_to_the_other()
    {
        var email = NewEmail();
        // The folders are named here and passed in so that a later world can open the first one
        // again and find the score and token stored there.
        var first = Directory.CreateTempSubdirectory("tessary-device-a-").FullName;
        var second = Directory.CreateTempSubdirectory("tessary-device-b-").FullName;
        try
        {
            string accountId;
            using (var deviceA = new OnlineWorld(fixture.Server.BaseAddress, dataPath: first))
            {
                PlayerDataManager.SetHighscore(500);
                Assert.True(deviceA.SignIn(new ScriptedBrowser(email, Password, newAccountName: "Margaret")));
                accountId = deviceA.Account().AccountId;
            }
            using (var deviceB = new OnlineWorld(fixture.Server.BaseAddress, dataPath: second))
            {
                // The second folder starts empty, so the 500 after the sign-in can only have come
                // from the server.
                Assert.Equal(0, PlayerDataManager.HighScore);
                // No new account name is given: the browser signs in to the account that the first
                // computer created with this e-mail address.
                Assert.True(deviceB.SignIn(new ScriptedBrowser(email, Password)));
                Assert.Equal(500, PlayerDataManager.HighScore);
                // The second computer names the player as the first did: one suffix, not a suffix on the suffix.
                Assert.Matches("^Margaret[a-z0-9]{4}$", await BoardName(accountId));
                deviceB.Use();
                PlayerDataManager.SetHighscore(800);
                var uploaded = false;
                deviceB.Account().UpdateGameData(() => uploaded = true, null);
                deviceB.StepUntil(() => uploaded, "the upload");
            }
            // Back on the first folder, the token kept there signs in without a browser.
            using var again = new OnlineWorld(fixture.Server.BaseAddress, dataPath: first);
            // The folder still holds the score from its last run; the 800 checked below arrives
            // with the automatic sign-in.
            Assert.Equal(500, PlayerDataManager.HighScore);
            var ended = false;
            // LaunchFBLogin takes no callback and answers only whether it started, so the end is
            // heard through the event.
            again.Account().ConnectionSuccess += () => ended = true;
            Assert.True(again.Account().LaunchFBLogin());
            again.StepUntil(() => ended, "the automatic sign-in");
            Assert.Equal(800, PlayerDataManager.HighScore);
        }
        finally
        {
            // The last world is declared inside the try, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(first, recursive: true);
            Directory.Delete(second, recursive: true);
        }
    }

    /// <summary>
    /// Covers the upload that could lose data: the server holds 900, the second computer knows only
    /// 100 and has not fetched the record in this run.
    /// </summary>
    [Fact]
    public async Task An_upload_on_a_computer_whose_sign_in_did_not_fetch_the_record_merges_the_servers_first_instead_of_overwriting_it()
    {
        var (accountId, token) = await fixture.Server.CreateAccountAsync("Barbara");
        var first = Directory.CreateTempSubdirectory("tessary-device-a-").FullName;
        var second = Directory.CreateTempSubdirectory("tessary-device-b-").FullName;
        try
        {
            using (var deviceA = new OnlineWorld(fixture.Server.BaseAddress, dataPath: first))
            {
                deviceA.Link(accountId, token);
                PlayerDataManager.SetHighscore(900);
                var synced = false;
                deviceA.Account().StartFacebookLogin(ok => synced = ok);
                // The flag takes the callback's answer, so the wait ends only on a sign-in that
                // succeeded and has left 900 on the server.
                deviceA.StepUntil(() => synced, "the first computer's sign-in");
            }
            // The second computer is linked, but this run has not fetched the record (its start-up sign-in failed).
            using var deviceB = new OnlineWorld(fixture.Server.BaseAddress, dataPath: second);
            deviceB.Link(accountId, token);
            // Lower than the server's 900 on purpose: a plain upload would replace the better
            // score, and a merge must keep it.
            PlayerDataManager.SetHighscore(100);
            bool? uploaded = null;
            deviceB.Account().UpdateGameData(() => uploaded = true, () => uploaded = false);
            // Null means no answer yet, which keeps waiting apart from failing. IsSigningIn must
            // be false as well, so that the checks do not run in the middle of a sign-in.
            deviceB.StepUntil(() => uploaded is not null && !deviceB.Account().IsSigningIn, "the upload");

            Assert.True(uploaded);
            Assert.Equal(900, PlayerDataManager.HighScore);
            // The stored record is read as well as the device's score, because an overwrite would
            // show as 100 here.
            var stored = JsonUtility.FromJson<PlayerData>((await fixture.Server.GetGameDataAsync(accountId))!.UserData!);
            Assert.Equal(900, (int)stored.highestScore2);
        }
        finally
        {
            Directory.Delete(first, recursive: true);
            Directory.Delete(second, recursive: true);
        }
    }

    /// <summary>
    /// Ken's world is closed before Dennis's opens, so what Dennis sees of Ken comes from the
    /// server: the score of 300, the id and the invite code.
    /// </summary>
    [Fact]
    public async Task Two_players_see_each_other_ranked_as_the_server_ranks_them_and_as_friends_once_a_code_is_entered()
    {
        string kenCode, kenId;
        using (var ken = (await LinkedWorld("Ken Thompson")).Use())
        {
            // Set before the sign-in, which uploads it; the same goes for Dennis's 900 below.
            PlayerDataManager.SetHighscore(300);
            ken.Account().StartFacebookLogin(null);
            ken.StepUntil(() => !ken.Account().IsSigningIn, "Ken's sign-in");
            kenCode = ken.Account().InviteCode;
            kenId = ken.Account().AccountId;
        }
        Assert.NotEmpty(kenCode);

        using var dennis = (await LinkedWorld("Dennis Ritchie")).Use();
        var events = new AccountEvents(dennis.Account());
        PlayerDataManager.SetHighscore(900);
        dennis.Account().StartFacebookLogin(null);
        dennis.StepUntil(() => !dennis.Account().IsSigningIn, "Dennis's sign-in");
        int? invited = null;
        dennis.Account().AddFriend(kenCode, count => invited = count, null);
        dennis.StepUntil(() => invited is not null, "the friendship");
        dennis.Account().GetLeaderboardInfo();
        dennis.StepUntil(() => events.Seen.Contains("GetLeaderboardSuccess"), "the leaderboards");

        var account = dennis.Account();
        var mine = account.AccountId;
        var top = account.Top100.entries.Select(r => r.account_id).ToList();
        Assert.True(top.IndexOf(mine) < top.IndexOf(kenId), "900 ranks above 300");
        // The playerIndex is a place in the entries list, so it must point at the player's own
        // row.
        Assert.Equal(top.IndexOf(mine), account.Top100.playerIndex);
        // Positions count from 0: the first row of the top list has position 0, the same as its
        // index.
        Assert.Equal(account.Top100.entries[account.Top100.playerIndex].position, account.Top100.playerIndex);
        // This board has a window of its own, so its playerIndex is checked against its own
        // entries, not against the top list.
        Assert.Equal(mine, account.AroundPlayer.entries[account.AroundPlayer.playerIndex].account_id);
        // The friends board includes the player and is ordered by score: Dennis with 900, then Ken
        // with 300.
        Assert.Equal([mine, kenId], account.Friends.entries.Select(r => r.account_id));
        // The count announced on the hub must be the one handed to the AddFriend callback.
        Assert.Contains($"FriendCountMessage {invited}", events.Seen);
        Assert.Matches("^Dennis Ritchie[a-z0-9]{4}$", account.Friends.entries[0].display_name);
    }

    [Fact]
    public async Task The_friends_popup_says_which_code_cannot_make_a_friend_the_players_own_or_one_nobody_has()
    {
        using var world = (await LinkedWorld("Grace Hopper")).Use();
        world.Account().StartFacebookLogin(null);
        world.StepUntil(() => !world.Account().IsSigningIn, "the sign-in");
        var own = world.Account().InviteCode;
        var canvas = new GameObject("Menu").AddComponent<Canvas>().RectTransform;
        var popup = FriendsPopup.Open(canvas.Transform)!;

        // Enters one code as a player would and returns the text the popup answers with, leaving
        // the field empty for the next call.
        string Status(string code)
        {
            foreach (var character in code) popup.Type(character);
            world.Tap(popup.addButton);
            // A text other than the sending one counts as the answer. This relies on the tap
            // putting the sending text up at once, as the previous answer would otherwise end the
            // wait.
            world.StepUntil(() => popup.statusText.Value != Localization.Lookup("FRIENDS_SENDING", "..."), "the answer");
            // The answer is kept first. Type(null) is then repeated until nothing is left in the
            // field, so the next code does not join on to this one.
            var status = popup.statusText.Value;
            while (popup.TypedCode.Length > 0) popup.Type(null);
            return status;
        }

        // The code is typed in lower case, so it must be recognised as the player's own whatever
        // its case.
        Assert.Equal(Localization.Lookup("FRIENDS_OWN_CODE"), Status(own.ToLowerInvariant()));
        Assert.Equal(Localization.Lookup("FRIENDS_UNKNOWN_CODE"), Status("ZZZZZZZZ"));
        // Neither refused code may count as an invitation.
        Assert.Equal(0, PlayerDataManager.InvitedFriendCount);
    }

    [Fact]
    public async Task A_friend_added_from_the_leaderboard_shows_on_its_friends_list_at_once()
    {
        string kenCode;
        using (var ken = (await LinkedWorld("Ken Thompson")).Use())
        {
            ken.Account().StartFacebookLogin(null);
            ken.StepUntil(() => !ken.Account().IsSigningIn, "Ken's sign-in");
            kenCode = ken.Account().InviteCode;
        }
        using var world = (await LinkedWorld("Dennis Ritchie")).Use();
        world.Account().StartFacebookLogin(null);
        world.StepUntil(() => !world.Account().IsSigningIn, "Dennis's sign-in");
        var canvas = new GameObject("Menu").AddComponent<Canvas>().RectTransform;
        var board = LeaderboardPopup.GetInstance()!;
        board.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        board.Init(canvas.GameObject);
        // One row at first: the player's own, as Dennis has no friends yet.
        world.StepUntil(() => board.friendsEntries.Count == 1, "the leaderboards");
        world.Tap(board.topFriendsButton);
        // The button inside the friends' top three opens the friends popup, which is then found
        // under the same canvas.
        world.Tap(board.friendsTop3.GetComponentInChildren<Button>()!);
        var friends = canvas.GetComponentInChildren<FriendsPopup>()!;

        foreach (var character in kenCode) friends.Type(character);
        world.Tap(friends.addButton);

        // The list can grow from one row to two only by being fetched again, since the popup is
        // used without reopening the board.
        world.StepUntil(() => board.friendsEntries.Count == 2, "the friends list fetched again");
        // Dennis entered Ken's code: Dennis invited nobody, and no count of his says otherwise.
        Assert.Equal(Localization.Lookup("FRIENDS_ADDED"), friends.statusText.Value);
        Assert.Equal(2, world.Account().Friends.entries.Count);
        // The board must be showing the refreshed list itself, not one it held before the fetch.
        Assert.Same(board.friendsEntries, board.currentSelectedEntries);
    }

    /// <summary>
    /// Follows a note from one player to another: Dennis passes Ken's 300 with 1520, the server
    /// keeps the note, and Ken sees it at his next sign-in.
    /// </summary>
    [Fact]
    public async Task Passing_a_friends_best_tells_them_once_and_their_next_sign_in_shows_it_while_a_stranger_is_refused()
    {
        // Made directly rather than through LinkedWorld, because Ken's id and token are needed
        // again for his second world at the end.
        var (kenId, kenToken) = await fixture.Server.CreateAccountAsync("Ken");
        var (strangerId, _) = await fixture.Server.CreateAccountAsync("Stranger");
        string kenCode, dennisId;
        using (var ken = new OnlineWorld(fixture.Server.BaseAddress).Use())
        {
            ken.Link(kenId, kenToken);
            PlayerDataManager.SetHighscore(300);
            ken.Account().StartFacebookLogin(null);
            ken.StepUntil(() => !ken.Account().IsSigningIn, "Ken's sign-in");
            kenCode = ken.Account().InviteCode;
        }

        using (var dennis = (await LinkedWorld("Dennis Ritchie")).Use())
        {
            var account = dennis.Account();
            dennisId = account.AccountId;
            PlayerDataManager.SetHighscore(1520);
            account.StartFacebookLogin(null);
            // The device is linked by a step that logs its own end; the device list read further
            // down needs it finished.
            dennis.StepUntil(() => dennis.Lines.Contains("Device linked to the account"), "the device link");
            var added = false;
            account.AddFriend(kenCode, _ => added = true, null);
            dennis.StepUntil(() => added, "the friendship");
            // Opening the boards twice with one new best tells Ken once.
            for (var i = 0; i < 2; i++)
            {
                // Declared inside the loop, so each pass waits on a flag of its own. The first
                // pass's handler stays subscribed, but sets only the first flag.
                var fetched = false;
                account.GetLeaderboardSuccess += () => fetched = true;
                account.GetLeaderboardInfo();
                dennis.StepUntil(() => fetched, "the leaderboards");
            }
            dennis.StepUntil(() => dennis.Lines.Contains($"Friend {kenId} notified of the new best"), "the note to Ken");
            // The previous best has caught up with the new one, so opening the boards again finds
            // nothing new to tell.
            Assert.Equal(1520, PlayerDataManager.PreviousHighScore);
            // Called directly for an account that is not a friend, to show that the refusal does
            // not depend on the boards choosing whom to tell.
            account.SendNotificationToUser(strangerId);
            dennis.StepUntil(() => dennis.Lines.Any(l => l.StartsWith($"Friend {strangerId} not notified", StringComparison.Ordinal)), "the refusal");
            // Two openings and the stranger's attempt must leave a single line of success.
            Assert.Single(dennis.Lines, l => l.StartsWith("Friend ", StringComparison.Ordinal) && l.EndsWith(" notified of the new best", StringComparison.Ordinal));
            // Read from the server's own store, so this checks what was registered there and not
            // what the game believes.
            var devices = await ((Tessary.Backend.Notifications.NotificationStore)fixture.Server.Services
                .GetService(typeof(Tessary.Backend.Notifications.NotificationStore))!).DevicesOfAsync(dennisId);
            dennis.Use();
            Assert.Equal([Application.DeviceId], devices);
        }

        // This world is not given Ken's earlier folder, so the note has to reach him through his
        // account.
        using var kenAgain = new OnlineWorld(fixture.Server.BaseAddress).Use();
        kenAgain.Link(kenId, kenToken);
        kenAgain.Account().StartFacebookLogin(null);
        kenAgain.StepUntil(() => AchievementToast.Instance?.Showing is not null, "the friend's note");
        // The note carries the account's plain name, without the board's four extra characters,
        // and writes 1520 with a thousands separator.
        Assert.Equal("Dennis Ritchie passed your best: 1,520", AchievementToast.Instance!.Showing);
        // Nothing else is queued behind it: the two openings made one note.
        Assert.Equal(0, AchievementToast.Instance.Waiting);
    }

    /// <summary>
    /// Each row breaks one rule: an answer that is not an image, a host other than the server, and
    /// a file name that leaves the folder. The last uses a real picture address, so only the name
    /// can be the reason.
    /// </summary>
    [Theory]
    [InlineData("/health", "a", "is not a picture")]
    [InlineData("http://127.0.0.2:1/x/picture", "b", "pictures come only from")]
    [InlineData("/{id}/picture?type=large&width=64&height=64", "../outside", "is not a plain file name")]
    public async Task An_avatar_that_is_no_picture_comes_from_elsewhere_or_has_no_plain_name_is_not_saved(string address, string fileName, string logged)
    {
        using var world = (await LinkedWorld("Frances")).Use();
        // An address that starts with a slash is put on the server under test, with {id} replaced
        // by the linked account; others are used as they stand.
        var url = address.StartsWith('/') ? fixture.Server.BaseAddress + address.Replace("{id}", world.Account().AccountId) : address;
        var folder = Path.Combine(Application.PersistentDataPath, PlayfabManager.DefaultAvatarPath);

        world.Account().SaveAvatarPics(url, fileName);
        world.StepUntil(() => world.Lines.Any(l => l.Contains(logged)), "the refusal");
        // The log line may come while a request is still open, and a late write would escape the
        // checks below.
        world.StepUntil(() => world.Host.Runtime.WebRequests.InFlightCount == 0, "the requests to end");

        Assert.False(Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any());
        // This is where "../outside" would end up if it were joined to the avatar folder and
        // followed.
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "outside")));
    }

    [Fact]
    public async Task An_avatar_address_is_fetched_once_a_run()
    {
        using var world = (await LinkedWorld("Donald")).Use();
        var url = world.Account().UpdatePlayerAvatar(world.Account().AccountId);
        var file = Path.Combine(Application.PersistentDataPath, PlayfabManager.DefaultAvatarPath, world.Account().AccountId);
        world.StepUntil(() => File.Exists(file), "the avatar");
        // With the file gone, a second download would show by bringing it back.
        File.Delete(file);

        world.Account().SaveAvatarPics(url, world.Account().AccountId);
        // Gives a second request ten frames to start before the checks that none did.
        world.Host.Step(10);

        Assert.Equal(0, world.Host.Runtime.WebRequests.InFlightCount);
        Assert.False(File.Exists(file));
        Assert.Equal([url], world.Account()._avatarUrlList);
    }

    /// <summary>
    /// The second start comes before a frame has been stepped, so it meets a flow already under
    /// way. It must join that flow and still have its own callback answered.
    /// </summary>
    [Fact]
    public void Two_starts_of_the_sign_in_make_one_flow_with_one_browser_visit_and_answer_both()
    {
        using var world = new OnlineWorld(fixture.Server.BaseAddress);
        var browser = new ScriptedBrowser(NewEmail(), Password, newAccountName: "Frances");
        // Installed by hand, because the test makes its two starts itself instead of calling
        // SignIn.
        world.Host.Runtime.ApplicationService.UrlLauncher = browser;
        var answers = new List<bool>();

        world.Account().StartFacebookLogin(answers.Add);
        world.Account().StartFacebookLogin(answers.Add);
        world.StepUntil(() => answers.Count == 2, "both answers");

        Assert.Equal([true, true], answers);
        Assert.Single(browser.Opened);
        Assert.Equal(1, world.Lines.Count(l => l == "StartFacebooklogin"));
    }

    [Fact]
    public async Task The_menus_see_the_account_through_the_online_side_and_hear_its_sign_in_and_unlinking()
    {
        using var world = (await LinkedWorld("Ken")).Use();
        var side = OnlineHooks.Current;
        var heard = new List<string>();
        using var listening = side.ListenToAccount(() => heard.Add("connected"), () => heard.Add("disconnected"));
        // Linked and holding a token is already enough to count as logged in here, while the
        // version requirement is still unmet because no sign-in has run.
        Assert.Equal((true, true, true, false), (side.AccountManagerExists, side.LinkedFB, side.IsLoggedIn, side.VersionRequirementMet));
        Assert.Equal(AccountSettings.DefaultDisplayName, side.AccountServiceName);

        var done = false;
        // The menus may have no spinner to hand over, so the sign-in must also run with null.
        side.HandOverSpinner(null);
        side.StartFacebookLogin(() => done = true);
        world.StepUntil(() => done, "the sign-in");
        side.UnlinkFbAccount();

        // No frame is stepped after the unlinking, so "disconnected" must be announced within the
        // call itself.
        Assert.Equal(["connected", "disconnected"], heard);
        Assert.Equal((false, false), (side.LinkedFB, side.IsLoggedIn));
    }

    /// <summary>
    /// The score is made while no server can be reached, must stay in the folder, and has to arrive
    /// with the next run's sign-in.
    /// </summary>
    [Fact]
    public async Task A_server_gone_mid_game_loses_nothing_and_the_next_start_with_it_back_uploads_what_changed()
    {
        var (accountId, token) = await fixture.Server.CreateAccountAsync("Margaret");
        var folder = Directory.CreateTempSubdirectory("tessary-offline-").FullName;
        try
        {
            // A free port on which nothing listens: connecting fails, as it would with the server
            // gone.
            using (var world = new OnlineWorld($"http://127.0.0.1:{Tessary.Engine.Tests.Net.LoopbackServer.FreePort()}", dataPath: folder))
            {
                world.Link(accountId, token);
                // Set by hand, as no sign-in can succeed here. The new score below then starts the
                // upload without a call to UpdateGameData.
                world.Connection.versionRequirementMet = true;
                var events = new AccountEvents(world.Account());
                PlayerDataManager.SetHighscore(650);
                world.StepUntil(() => world.Account()._lastUploadFailed, "the upload to give up");

                Assert.Equal(650, PlayerDataManager.HighScore);
                Assert.True(world.Indicator._connectionFailed);
                Assert.False(world.Errors.IsShowing());
                Assert.Empty(events.Seen);
                // Two logged failures mean three attempts, since the last one is reported by
                // another line.
                Assert.Equal(2, world.Lines.Count(l => l.StartsWith("Update player statistics failed")));
                Assert.True(world.Connection.LinkedFB);
            }
            // The server has no record for the account yet, so the 650 found later must come from
            // the second run.
            Assert.Null(await fixture.Server.GetGameDataAsync(accountId));

            using var back = new OnlineWorld(fixture.Server.BaseAddress, dataPath: folder);
            var ended = false;
            back.Account().ConnectionSuccess += () => ended = true;
            Assert.True(back.Account().LaunchFBLogin());
            back.StepUntil(() => ended, "the automatic sign-in");
            Assert.Equal(650, (await fixture.Server.GetGameDataAsync(accountId))!.Highscore);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Holds the upload back until the sign-in has ended; the order of the two entries is the point
    /// of the test.
    /// </summary>
    [Fact]
    public async Task An_upload_asked_for_during_a_sign_in_goes_after_it_with_the_newest_record()
    {
        using var world = (await LinkedWorld("Grace")).Use();
        var order = new List<string>();
        world.Account().ConnectionSuccess += () => order.Add("signed in");

        world.Account().StartFacebookLogin(null);
        // Changed after the sign-in has started and without an upload of its own, so the request
        // on the next line is the one that must carry 720.
        PlayerDataManager.OverrideHighscore(720, upload: false);
        world.Account().UpdateGameData(() => order.Add("uploaded"), () => order.Add("upload failed"));
        world.StepUntil(() => order.Count == 2, "the sign-in and the upload");

        Assert.Equal(["signed in", "uploaded"], order);
        Assert.Equal(720, (await fixture.Server.GetGameDataAsync(world.Use().Account().AccountId))!.Highscore);
    }

    /// <summary>
    /// Uses the same button twice: without an account it leads to the link popup, and with one it
    /// leads to the board.
    /// </summary>
    [Fact]
    public async Task The_game_over_leaderboard_button_links_first_and_a_cancel_brings_it_back_while_a_signed_in_player_goes_straight_to_the_board()
    {
        var (accountId, token) = await fixture.Server.CreateAccountAsync("Alan");
        using var world = new OnlineWorld(fixture.Server.BaseAddress);
        world.Connection.versionRequirementMet = true;
        var events = new AccountEvents(world.Account());
        var hud = new GameObject("Hud").AddComponent<Canvas>().RectTransform;
        var gameOver = world.Host.Runtime.Templates.Find(GameOverPopup.ResourcePath)!.CopyView<GameOverPopup>(hud.Transform)!;
        gameOver.Init(10, 20, static () => { }, static () => { });

        world.Tap(gameOver.leaderboardButton!);
        world.Host.Step();
        Assert.False(gameOver.GameObject.ActiveSelf);
        var link = gameOver.facebookPopup!;
        world.Tap(link.closeButton);
        // Closing takes AnimationSeconds; the extra tenth of a second makes sure that the last
        // frame lies past its end.
        world.Host.StepSeconds(PopupView.AnimationSeconds + 0.1f);
        Assert.True(gameOver.GameObject.ActiveSelf);
        Assert.False(link.IsAlive());

        world.Link(accountId, token);
        world.Tap(gameOver.leaderboardButton!);
        world.StepUntil(() => events.Seen.Contains("GetLeaderboardSuccess"), "the leaderboards");
        // The field still holds the popup closed earlier; a second link popup would have put a
        // living one here.
        Assert.False(gameOver.facebookPopup.IsAlive());
        var board = gameOver.leaderboardPopup!;
        Assert.Equal(LeaderboardType.Friends, board.currentLeaderboardType);
        // The board finishes opening before its close button is tapped.
        world.Host.StepSeconds(PopupView.AnimationSeconds);
        world.Tap(board.closeButton);
        world.Host.StepSeconds(PopupView.AnimationSeconds + 0.1f);
        Assert.True(gameOver.GameObject.ActiveSelf);
    }

    [Fact]
    public void Asking_again_while_the_browser_is_out_opens_the_same_sign_in_page_again_and_unlinking_ends_the_wait()
    {
        using var world = new OnlineWorld(fixture.Server.BaseAddress);
        var answers = new List<bool>();

        world.Account().StartFacebookLogin(answers.Add);
        // No scripted browser is installed, so the address is only recorded and the flow stays
        // waiting.
        world.StepUntil(() => world.Urls.Opened.Count == 1, "the browser");
        world.Account().StartFacebookLogin(answers.Add);

        Assert.Equal(2, world.Urls.Opened.Count);
        // The same address twice means that the second request reopened the page of the waiting
        // flow and did not begin a new one.
        Assert.Equal(world.Urls.Opened[0], world.Urls.Opened[1]);
        world.Account().UnlinkFbAccount();
        world.StepUntil(() => answers.Count == 2, "the end of the wait");
        // Both callers hear false, although the second only joined the flow.
        Assert.Equal([false, false], answers);
        Assert.Contains("Sign-in cancelled", world.Lines);
        Assert.False(world.Errors.IsShowing());
    }

    [Fact]
    public void The_spinner_over_the_wait_for_the_browser_offers_a_cancel_that_Escape_presses_too_and_ends_the_sign_in_quietly()
    {
        using var world = new OnlineWorld(fixture.Server.BaseAddress);
        var canvas = new GameObject("Menu").AddComponent<Canvas>().RectTransform;
        var answers = new List<bool>();
        // Starts a sign-in under a fresh spinner and returns once the page has been opened and the
        // spinner's animation has ended, so it can take input.
        LoadingPopup Wait()
        {
            var spinner = LoadingPopup.GetInstance(canvas.Transform)!;
            world.Account().facebookLoadingPopup = spinner;
            world.Account().StartFacebookLogin(answers.Add);
            // One page is opened for each attempt and one answer ends it: the first call waits for
            // 0 + 1 = 1 page, the second for 1 + 1 = 2.
            world.StepUntil(() => world.Urls.Opened.Count == answers.Count + 1, "the browser");
            world.Host.StepSeconds(PopupView.AnimationSeconds + 0.05f);
            return spinner;
        }

        // The browser never comes back; the player gives up with Escape...
        var first = Wait();
        Assert.Equal(Localization.Lookup("SIGNIN_WAITING"), first.cancelHint!.Value);
        world.Host.Input.TapKey(Key.Escape);
        world.StepUntil(() => answers.Count == 1, "the cancel by Escape");
        world.Host.StepSeconds(PopupView.AnimationSeconds + 0.1f);
        Assert.False(first.IsAlive());

        // ... or with the button.
        var second = Wait();
        world.Tap(second.cancelButton!);
        world.StepUntil(() => answers.Count == 2, "the cancel by the button");

        Assert.Equal([false, false], answers);
        Assert.False(world.Account().IsSigningIn);
        Assert.False(world.Errors.IsShowing());
        Assert.False(world.Account().IsLoggedIn);
    }

    /// <summary>
    /// The first name has 30 characters: 21 are kept and 4 added, which makes 25. "Short" becomes 9
    /// characters, and an empty name becomes the 4 random ones alone.
    /// </summary>
    [Theory]
    [InlineData("A thirty character display nam", "A thirty character di")]
    [InlineData("Short", "Short")]
    [InlineData("", "")]
    public void A_display_name_is_cut_to_21_characters_and_gets_4_random_ones_from_the_alphabet(string name, string kept)
    {
        var shown = PlayfabManager.UpdateDisplayName(name);
        Assert.Equal(kept.Length + 4, shown.Length);
        Assert.StartsWith(kept, shown);
        // The slice after the kept part is the random end. Its value cannot be foreseen, so only
        // its alphabet is checked.
        Assert.All(shown[kept.Length..], c => Assert.Contains(c, PlayfabManager.NameSuffixAlphabet));
    }

    /// <summary>A resolver that finds no address for any name.</summary>
    private sealed class NoAddresses : IHostResolver
    {
        /// <summary>
        /// Answers with an empty list instead of throwing, so the caller itself must treat "no
        /// address" as a failure.
        /// </summary>
        public Task<IPAddress[]> ResolveAsync(string host, CancellationToken cancel) => Task.FromResult(Array.Empty<IPAddress>());
    }
}
