/*
 * Serves the HTTP side of notes between friends and of device linking, leaving rules and storage
 * to NotificationStore. Map registers the handlers, and each one resolves the calling account
 * through TokenStore before it touches the store. Send and LinkDevice read their form first, with
 * a cap of 16 KiB, so a refused body is answered before the token is looked up. The store's
 * results become status codes here.
 */
using System.Globalization;
using Tessary.Backend.Accounts;
using Tessary.Backend.Wire;

namespace Tessary.Backend.Notifications;

/// <summary>Notes between friends (a friend passed your best) and the devices an account signs in on.</summary>
public static class NotificationEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/api/notifications", Send);
        app.MapGet("/api/notifications", Fetch);
        app.MapPost("/api/me/custom-id", LinkDevice);
    }

    private static async Task<IResult> Send(HttpRequest request, TokenStore tokens, NotificationStore notifications, ServerOptions options)
    {
        var (form, error) = await FormBody.ReadAsync(request, 16 * 1024);
        if (form is null) return WireEndpoints.Refuse(error!);
        if (await tokens.AccountForRequestAsync(request) is not { } accountId) return WireEndpoints.Unauthorised();
        if (form["to"] is not { Length: > 0 } to) return WireEndpoints.Refuse("missing \"to\"");
        if (form["kind"] != NotificationStore.PassedScoreKind) return WireEndpoints.Refuse($"\"kind\" must be \"{NotificationStore.PassedScoreKind}\"");
        // NumberStyles.None admits bare digits only, so "+5", " 5" and "1,000" are refused, as is
        // anything above 2147483647. "0" parses but fails the second test.
        if (!int.TryParse(form["score"], NumberStyles.None, CultureInfo.InvariantCulture, out var score) || score <= 0)
            return WireEndpoints.Refuse("\"score\" must be a positive whole number");
        // The default arm stands for Stored, so a new SendResult member would answer 200 until it
        // gets an arm of its own.
        return await notifications.SendAsync(accountId, to, NotificationStore.PassedScoreKind, score) switch
        {
            SendResult.NotFriend => Results.Text("notes go only to friends", statusCode: 403),
            SendResult.OverDailyCap => Results.Text($"at most {options.NotificationsPerSenderPerDay} notes a day", statusCode: 429),
            _ => Results.Ok(),
        };
    }

    private static async Task<IResult> Fetch(HttpRequest request, TokenStore tokens, NotificationStore notifications)
    {
        if (await tokens.AccountForRequestAsync(request) is not { } accountId) return WireEndpoints.Unauthorised();
        // This GET changes state: the store marks the returned notes, at most 50, as read in the
        // same transaction, so a client with more waiting calls again for the rest.
        var unread = await notifications.TakeUnreadAsync(accountId);
        return Results.Json(new Dictionary<string, object>
        {
            ["notifications"] = unread.Select(n => new Dictionary<string, object>
            {
                ["from_name"] = n.FromName,
                ["kind"] = n.Kind,
                ["score"] = n.Score,
                ["time"] = n.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            }).ToList(),
        });
    }

    private static async Task<IResult> LinkDevice(HttpRequest request, TokenStore tokens, NotificationStore notifications)
    {
        var (form, error) = await FormBody.ReadAsync(request, 16 * 1024);
        if (form is null) return WireEndpoints.Refuse(error!);
        if (await tokens.AccountForRequestAsync(request) is not { } accountId) return WireEndpoints.Unauthorised();
        // A missing field becomes "", which fails the length test, so custom_id cannot be null
        // when it is passed on below.
        if (!NotificationStore.IsPlainToken(form["custom_id"] ?? ""))
            return WireEndpoints.Refuse($"\"custom_id\" must be 1 to {NotificationStore.MaxCustomIdLength} letters, digits, '-', '_' or '.'");
        await notifications.LinkDeviceAsync(accountId, form["custom_id"]!);
        return Results.Ok();
    }
}
