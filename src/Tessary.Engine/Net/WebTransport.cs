namespace Tessary.Engine;

/// <summary>What came back from the server, built on a thread-pool thread and handed over whole.</summary>
internal sealed record WebResponse(WebRequestResult Result, string? Error, int StatusCode, IReadOnlyDictionary<string, string> Headers, byte[] Body, string? Charset)
{
    public static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public static WebResponse Failed(WebRequestResult result, string error) => new(result, error, 0, NoHeaders, [], null);
}

/// <summary>The one HttpClient of the process and the work of one request off the main thread.</summary>
internal static class WebTransport
{
    // Connections are recycled now and then so DNS changes are picked up; the client's own time-out is only a backstop.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) });

    public static Task<WebResponse> Start(HttpMethod method, Uri url, WebForm? form, CancellationToken cancel) =>
        Task.Run(() => Exchange(method, url, form, cancel), CancellationToken.None);

    private static async Task<WebResponse> Exchange(HttpMethod method, Uri url, WebForm? form, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(method, url);
        if (form is not null) message.Content = new FormUrlEncodedContent(form.Fields);
        try
        {
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var ok = response.IsSuccessStatusCode;
            return new WebResponse(
                ok ? WebRequestResult.Success : WebRequestResult.ProtocolError,
                ok ? null : $"HTTP {status} {response.ReasonPhrase}".TrimEnd(),
                status,
                Headers(response),
                body,
                response.Content.Headers.ContentType?.CharSet);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return WebResponse.Failed(WebRequestResult.Aborted, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed(WebRequestResult.ConnectionError, "Request timed out");
        }
        catch (HttpRequestException e)
        {
            return WebResponse.Failed(WebRequestResult.ConnectionError, e.Message);
        }
    }

    private static Dictionary<string, string> Headers(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers)) headers[name] = string.Join(", ", values);
        return headers;
    }
}
