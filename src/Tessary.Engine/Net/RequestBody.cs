namespace Tessary.Engine;

/// <summary>A request's body: a form, or raw bytes with their media type.</summary>
internal sealed record RequestBody(WebForm? Form, byte[]? Bytes, string? ContentType)
{
    public HttpContent Content()
    {
        if (Form is not null) return new FormUrlEncodedContent(Form.Fields);
        var content = new ByteArrayContent(Bytes ?? []);
        if (ContentType is not null) content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(ContentType);
        return content;
    }
}
