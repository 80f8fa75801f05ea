/*
 * Exercises the notes friends send one another and the device ids tied to an account, on both
 * database engines. FriendsAsync prepares two signed-in accounts, with Ada having added Bob, and
 * the tests then post notes and look at the inboxes. Reading an inbox empties it, so a test reads
 * it once for the contents and again only to show that nothing is left.
 */
using System.Net;
using System.Text.Json;
using Tessary.Backend.Notifications;

namespace Tessary.Backend.Tests;

/// <summary>
/// These only choose the engine; the tests themselves are inherited from the abstract base.
/// </summary>
public sealed class SqliteNotificationTests() : NotificationTests(Engine.Sqlite);
public sealed class PostgreSqlNotificationTests() : NotificationTests(Engine.PostgreSql);

/// <summary>Notes between friends and the devices linked to an account.</summary>
public abstract class NotificationTests(Engine engine)
{
    /// <summary>
    /// Makes the friendship through the public endpoints: Bob's invite code is read from his own
    /// profile and Ada submits it. The ids come back too, because a note is addressed by account id
    /// and not by name.
    /// </summary>
    private static async Task<(HttpClient Ada, string AdaId, HttpClient Bob, string BobId)> FriendsAsync(TessaryServerHost server)
    {
        var (adaId, adaToken) = await server.CreateAccountAsync("Ada");
        var (bobId, bobToken) = await server.CreateAccountAsync("Bob");
        var ada = TestServers.Client(server, adaToken);
        var bob = TestServers.Client(server, bobToken);
        var code = JsonDocument.Parse(await bob.GetStringAsync("/api/me")).RootElement.GetProperty("invite_code").GetString()!;
        // Checked here, since without the friendship later notes would be refused for the wrong
        // reason.
        Assert.Equal(HttpStatusCode.OK, (await ada.PostFormAsync("/api/friends", ("invite_code", code))).StatusCode);
        return (ada, adaId, bob, bobId);
    }

    /// <summary>
    /// Fetches the waiting notes and thereby uses them up; a second call returns only what has
    /// arrived since. Keep the result if more than one check needs it.
    /// </summary>
    private static async Task<JsonElement[]> InboxAsync(HttpClient client) =>
        JsonDocument.Parse(await client.GetStringAsync("/api/notifications")).RootElement.GetProperty("notifications").EnumerateArray().ToArray();

    [SkippableFact]
    public async Task A_friend_reads_a_note_once_under_the_name_others_see()
    {
        await using var server = await TestServers.StartAsync(engine);
        var (ada, _, bob, bobId) = await FriendsAsync(server);
        // The game's names end in 4 random characters that nobody is shown.
        await ada.PostFormAsync("/api/me/display-name", ("display_name", "Ada Lovelacex7k2"));

        var sent = await ada.PostFormAsync("/api/notifications", ("to", bobId), ("kind", "passed_score"), ("score", "1520"));

        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        var note = Assert.Single(await InboxAsync(bob));
        // "Ada Lovelacex7k2" loses its last four characters, so Bob sees "Ada Lovelace".
        Assert.Equal("Ada Lovelace", note.GetProperty("from_name").GetString());
        Assert.Equal("passed_score", note.GetProperty("kind").GetString());
        Assert.Equal(1520, note.GetProperty("score").GetInt64());
        Assert.True(DateTimeOffset.TryParse(note.GetProperty("time").GetString(), out _));
        // The first read has taken the note, so the second finds nothing; the sender never had a
        // copy.
        Assert.Empty(await InboxAsync(bob));
        Assert.Empty(await InboxAsync(ada));
    }

    /// <summary>
    /// The first column is only the reason shown on failure. The addressee is a word and not an id,
    /// because ids exist only once the test has created its accounts. Each row has a single thing
    /// wrong, so the expected status can be traced to it.
    /// </summary>
    public static TheoryData<string, string, string, string, HttpStatusCode> BadNotes => new()
    {
        { "not a friend", "carol", "passed_score", "1520", HttpStatusCode.Forbidden },
        { "oneself", "ada", "passed_score", "1520", HttpStatusCode.Forbidden },
        { "unknown kind", "bob", "hello", "1520", HttpStatusCode.BadRequest },
        { "score not a number", "bob", "passed_score", "lots", HttpStatusCode.BadRequest },
        { "negative score", "bob", "passed_score", "-5", HttpStatusCode.BadRequest },
        { "no addressee", "", "passed_score", "1520", HttpStatusCode.BadRequest },
    };

    [SkippableTheory]
    [MemberData(nameof(BadNotes))]
    public async Task A_note_that_is_not_to_a_friend_or_not_well_formed_is_refused_and_not_stored(
        string why, string to, string kind, string score, HttpStatusCode expected)
    {
        await using var server = await TestServers.StartAsync(engine);
        var (ada, adaId, bob, bobId) = await FriendsAsync(server);
        // Carol exists but is nobody's friend, which separates "not a friend" from "no such
        // account".
        var (carolId, carolToken) = await server.CreateAccountAsync("Carol");
        // Turns the word from the table into the id made for this run; the empty word falls
        // through to an empty addressee.
        var addressee = to switch { "carol" => carolId, "ada" => adaId, "bob" => bobId, _ => "" };

        var response = await ada.PostFormAsync("/api/notifications", ("to", addressee), ("kind", kind), ("score", score));

        // Assert.True is used for its message, which names the failing case.
        Assert.True(expected == response.StatusCode, why);
        // The status alone does not show that nothing was stored, so the inboxes of all three
        // accounts are read.
        Assert.Empty(await InboxAsync(bob));
        Assert.Empty(await InboxAsync(TestServers.Client(server, carolToken)));
        Assert.Empty(await InboxAsync(ada));
    }

    [SkippableFact]
    public async Task A_sender_over_its_daily_cap_is_refused_and_the_bearer_is_required()
    {
        // A cap of two lets the third note cross it without a long loop.
        await using var server = await TestServers.StartAsync(engine, options => options.NotificationsPerSenderPerDay = 2);
        var (ada, _, bob, bobId) = await FriendsAsync(server);
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
            statuses.Add((await ada.PostFormAsync("/api/notifications", ("to", bobId), ("kind", "passed_score"), ("score", $"{100 + i}"))).StatusCode);

        // The cap is inclusive: notes one and two pass, and the third gets 429, Too Many Requests.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429], statuses);
        // The refused third note was not stored either.
        Assert.Equal(2, (await InboxAsync(bob)).Length);
        var anonymous = TestServers.Client(server);
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync("/api/notifications")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized,
            (await anonymous.PostFormAsync("/api/notifications", ("to", bobId), ("kind", "passed_score"), ("score", "9"))).StatusCode);
    }

    [SkippableFact]
    public async Task Devices_link_to_the_account_that_signs_in_on_them_and_odd_ids_are_refused()
    {
        await using var server = await TestServers.StartAsync(engine);
        var (ada, adaId, bob, bobId) = await FriendsAsync(server);
        // Taken from the server's own services, to read the links directly after setting them over
        // HTTP.
        var store = (NotificationStore)server.Services.GetService(typeof(NotificationStore))!;

        Assert.Equal(HttpStatusCode.OK, (await ada.PostFormAsync("/api/me/custom-id", ("custom_id", "laptop-1"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await ada.PostFormAsync("/api/me/custom-id", ("custom_id", "desktop-2"))).StatusCode);
        // The laptop now signs in as Bob: it follows him.
        Assert.Equal(HttpStatusCode.OK, (await bob.PostFormAsync("/api/me/custom-id", ("custom_id", "laptop-1"))).StatusCode);
        // Empty, with a space, with quotes and semicolons, and 65 characters long.
        foreach (var odd in new[] { "", "a b", "x'; DROP TABLE device_ids; --", new string('a', 65) })
            Assert.Equal(HttpStatusCode.BadRequest, (await ada.PostFormAsync("/api/me/custom-id", ("custom_id", odd))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await TestServers.Client(server).PostFormAsync("/api/me/custom-id", ("custom_id", "x"))).StatusCode);

        // A device id belongs to one account at a time: Bob's link took laptop-1 away from Ada,
        // and her refused ids left no trace.
        Assert.Equal(["desktop-2"], await store.DevicesOfAsync(adaId));
        Assert.Equal(["laptop-1"], await store.DevicesOfAsync(bobId));
    }
}
