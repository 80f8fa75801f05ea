using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Tessary.Backend.Wire;

/// <summary>
/// A URL-encoded form read whole into memory under a size cap, so an oversized or malformed body is turned
/// away before anything is looked at. Each member may appear once.
/// </summary>
public sealed class FormBody
{
    private readonly Dictionary<string, StringValues> _members;

    private FormBody(Dictionary<string, StringValues> members) => _members = members;

    /// <summary>The form, or the short reason it cannot be read.</summary>
    public static async Task<(FormBody? Form, string? Error)> ReadAsync(HttpRequest request, int maxBytes)
    {
        if (!request.HasFormContentType || request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) != true)
            return (null, "expected a URL-encoded form");
        if (await Services.CappedBody.ReadAsync(request, maxBytes) is not { } buffer) return (null, $"body over {maxBytes} bytes");
        Dictionary<string, StringValues> members;
        try
        {
            using var reader = new FormReader(buffer) { ValueLengthLimit = maxBytes, KeyLengthLimit = 256, ValueCountLimit = 64 };
            members = await reader.ReadFormAsync();
        }
        catch (InvalidDataException e)
        {
            return (null, "malformed form: " + e.Message);
        }
        var repeated = members.FirstOrDefault(m => m.Value.Count > 1).Key;
        return repeated is null ? (new FormBody(members), null) : (null, $"\"{repeated}\" given more than once");
    }

    /// <summary>The member's text, or null when it is absent.</summary>
    public string? this[string name] => _members.TryGetValue(name, out var value) ? value.ToString() : null;
}
