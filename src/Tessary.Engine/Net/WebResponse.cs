namespace Tessary.Engine;

/// <summary>What came back from the server, built on a thread-pool thread and handed over whole.</summary>
internal sealed record WebResponse(WebRequestResult Result, string? Error, int StatusCode, IReadOnlyDictionary<string, string> Headers, byte[] Body, string? Charset)
{
    public static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public static WebResponse Failed(WebRequestResult result, string error) => new(result, error, 0, NoHeaders, [], null);
}
