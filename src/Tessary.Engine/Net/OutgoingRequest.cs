namespace Tessary.Engine;

/// <summary>Everything the transport needs, copied off the main thread's request so nothing is shared; a positive <paramref name="MaxResponseBytes"/> caps the answer's body.</summary>
internal sealed record OutgoingRequest(HttpMethod Method, Uri Url, RequestBody? Body, IReadOnlyList<KeyValuePair<string, string>> Headers, long MaxResponseBytes = 0);
