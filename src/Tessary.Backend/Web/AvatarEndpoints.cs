using System.Globalization;
using Tessary.Backend.Accounts;

namespace Tessary.Backend.Web;

/// <summary>GET /{id}/picture: the address form the game expects, whose fourth "/" part is the account id.</summary>
public static class AvatarEndpoints
{
    private const int DefaultSize = 64;
    private const int MaxSize = 512;

    public static void Map(WebApplication app) => app.MapGet("/{accountId}/picture", Picture);

    private static async Task<IResult> Picture(string accountId, HttpRequest request, AccountStore accounts, AvatarStore avatars)
    {
        if (!await accounts.ExistsAsync(accountId)) return Results.NotFound();
        // A square picture: the larger of the two sizes asked for, within bounds.
        var size = Math.Clamp(Math.Max(Size(request.Query["width"]), Size(request.Query["height"])), 1, MaxSize);
        var uploaded = await avatars.GetAsync(accountId);
        var png = uploaded is null ? AvatarImages.Generated(accountId, size) : AvatarImages.Resized(uploaded, size);
        request.HttpContext.Response.Headers.CacheControl = "public, max-age=60";
        return Results.Bytes(png, "image/png");
    }

    private static int Size(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var size) && size > 0 ? size : DefaultSize;
}
