namespace Tessary.Engine;

/// <summary>The one HttpClient of the process and the work of one request off the main thread.</summary>
internal static class WebTransport
{
    // Connections are recycled now and then so DNS changes are picked up; the client's own time-out is only a backstop.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) });

    public static Task<WebResponse> Start(OutgoingRequest request, CancellationToken cancel)
    {
        // Copied now: the caller may reuse its lists once Send returns.
        var copy = request with { Headers = request.Headers.ToArray() };
        return Task.Run(() => Exchange(copy, cancel), CancellationToken.None);
    }

    private static async Task<WebResponse> Exchange(OutgoingRequest request, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(request.Method, request.Url);
        try
        {
            if (request.Body is { } outgoing) message.Content = outgoing.Content();
            foreach (var (name, value) in request.Headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value) && message.Content is { } content) content.Headers.TryAddWithoutValidation(name, value);
            }
            var capped = request.MaxResponseBytes > 0;
            using var response = await Client.SendAsync(message, capped ? HttpCompletionOption.ResponseHeadersRead : HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
            var body = capped ? await ReadCapped(response.Content, request.MaxResponseBytes, cancel).ConfigureAwait(false)
                : await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            if (body is null) return WebResponse.Failed(WebRequestResult.ConnectionError, $"The answer is larger than {request.MaxResponseBytes} bytes");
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
        catch (FormatException e)
        {
            // A malformed media type of a raw body; the header's value is not repeated.
            return WebResponse.Failed(WebRequestResult.ConnectionError, "Invalid request: " + e.GetType().Name);
        }
    }

    /// <summary>The body, or null once it is known to exceed <paramref name="limit"/> (announced or as it arrives); it is never read past the limit.</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, long limit, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static Dictionary<string, string> Headers(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers)) headers[name] = string.Join(", ", values);
        return headers;
    }
}
