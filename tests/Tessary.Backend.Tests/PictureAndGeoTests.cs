/*
 * Covers profile pictures, the country lookup, forwarded headers, the health answer and the
 * download page. A test starts its own server, with options where the behaviour depends on them,
 * and talks to it over HTTP; the country test also asks the lookup service directly. Country
 * tables are temporary files that must exist before the server starts and are deleted once it has
 * been disposed.
 */
using System.Net;
using System.Text.Json;
using SkiaSharp;

namespace Tessary.Backend.Tests;

/// <summary>Avatars and the geolocation answer; they do not touch the database engine's differences, so SQLite only.</summary>
public sealed class PictureAndGeoTests
{
    /// <summary>
    /// SKBitmap.Decode returns null for bytes it cannot read; this turns that into a test failure
    /// with a clear message.
    /// </summary>
    private static SKBitmap Decode(byte[] png) => SKBitmap.Decode(png) ?? throw new Xunit.Sdk.XunitException("not a picture");

    /// <summary>
    /// Encodes a picture of one flat colour, so a single pixel is enough to recognise it after the
    /// server has resized it.
    /// </summary>
    private static byte[] Png(int width, int height, SKColor colour)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(colour);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public async Task Every_account_has_a_picture_of_its_own_until_it_uploads_one()
    {
        await using var server = await TessaryServerHost.StartAsync();
        var (ada, adaToken) = await server.CreateAccountAsync("Ada");
        var (bob, _) = await server.CreateAccountAsync("Bob");
        var client = TestServers.Client(server, adaToken);

        var generated = await client.GetAsync($"/{ada}/picture?type=large&width=64&height=64");
        Assert.Equal("image/png", generated.Content.Headers.ContentType?.MediaType);
        var adaPicture = await generated.Content.ReadAsByteArrayAsync();
        using (var bitmap = Decode(adaPicture)) Assert.Equal((64, 64), (bitmap.Width, bitmap.Height));
        // Asked twice, the generated picture is the same byte for byte, while Bob's differs: it
        // depends on the account and not on chance.
        Assert.Equal(adaPicture, await client.GetByteArrayAsync($"/{ada}/picture?type=large&width=64&height=64"));
        Assert.NotEqual(adaPicture, await client.GetByteArrayAsync($"/{bob}/picture?type=large&width=64&height=64"));
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/1234/picture")).StatusCode);

        // The upload is deliberately not square and larger than requested, so the 64 by 64 answer
        // shows that the server fits it to the size asked for.
        var upload = await client.PostAsync("/api/me/picture", new ByteArrayContent(Png(300, 200, SKColors.Red)));
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        using var served = Decode(await client.GetByteArrayAsync($"/{ada}/picture?type=large&width=64&height=64"));
        Assert.Equal((64, 64), (served.Width, served.Height));
        // The centre is compared, away from the edges where scaling could blend colours.
        Assert.Equal(SKColors.Red, served.GetPixel(32, 32));
    }

    [Fact]
    public async Task An_upload_that_is_no_picture_too_large_or_anonymous_is_refused()
    {
        await using var server = await TessaryServerHost.StartAsync();
        var (ada, token) = await server.CreateAccountAsync("Ada");
        var client = TestServers.Client(server, token);
        // Kept to show at the end that the refused uploads did not replace the picture.
        var before = await client.GetByteArrayAsync($"/{ada}/picture");

        var text = await client.PostAsync("/api/me/picture", new ByteArrayContent("<svg onload=alert(1)>"u8.ToArray()));
        // A PNG starts with an 8-byte signature and a 25-byte header chunk, 33 bytes together.
        // Cutting at 40 leaves a believable beginning without the image data, so checking the
        // signature alone would not be enough.
        var truncated = await client.PostAsync("/api/me/picture", new ByteArrayContent(Png(64, 64, SKColors.Blue)[..40]));
        // One byte over the limit, the smallest size that has to be refused.
        var huge = await client.PostAsync("/api/me/picture", new ByteArrayContent(new byte[Accounts.AccountEndpoints.MaxPictureBytes + 1]));
        // A valid picture, so the missing token is the only reason to refuse it.
        var anonymous = await TestServers.Client(server).PostAsync("/api/me/picture", new ByteArrayContent(Png(8, 8, SKColors.Blue)));

        Assert.Equal([HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.Unauthorized],
            new[] { text, truncated, huge, anonymous }.Select(r => r.StatusCode));
        Assert.Equal(before, await client.GetByteArrayAsync($"/{ada}/picture"));
    }

    [Fact]
    public async Task The_country_comes_from_the_configured_table_and_broken_lines_are_skipped()
    {
        var table = Path.GetTempFileName();
        // Lines hold first address, last address and country. The set mixes a remark, a lower-case
        // code, a line that is no range, ranges of a single address and an IPv6 entry.
        await File.WriteAllLinesAsync(table, ["# test ranges", "10.0.0.0,10.255.255.255,de", "not,a,line", "127.0.0.1,127.0.0.1,NZ", "::1,::1,AU"]);
        try
        {
            await using var server = await TessaryServerHost.StartAsync(configure: o => { o.GeoTablePath = table; o.DefaultCountryCode = "GB"; });
            var answer = JsonDocument.Parse(await TestServers.Client(server).GetStringAsync("/geo")).RootElement;
            Assert.Equal("NZ", answer.GetProperty("country").GetProperty("code").GetString());

            var geo = server.Services.GetRequiredService<Services.GeoTable>();
            // The table says "de"; codes come out in upper case.
            Assert.Equal("DE", geo.CountryOf(IPAddress.Parse("10.1.2.3")));
            Assert.Equal("AU", geo.CountryOf(IPAddress.IPv6Loopback));
            // No range holds this address, so the configured default answers.
            Assert.Equal("GB", geo.CountryOf(IPAddress.Parse("192.0.2.1")));
        }
        finally
        {
            File.Delete(table);
        }
    }

    [Fact]
    public async Task Forwarded_headers_count_only_from_a_trusted_proxy()
    {
        var table = Path.GetTempFileName();
        await File.WriteAllLinesAsync(table, ["10.0.0.0,10.255.255.255,DE"]);
        try
        {
            // Both servers read the same table and get the same request; they differ only in
            // whether loopback, where the client connects from, is a trusted proxy.
            await using var trusting = await TessaryServerHost.StartAsync(configure: o => { o.GeoTablePath = table; o.TrustedProxies.Add(IPAddress.Loopback); });
            await using var plain = await TessaryServerHost.StartAsync(configure: o => o.GeoTablePath = table);
            // Sends the three forwarded headers and returns what they could influence: the country
            // from the client address, and the issuer from scheme and host.
            async Task<(string Country, string Issuer)> AskAsync(TessaryServerHost server)
            {
                var client = TestServers.Client(server);
                client.DefaultRequestHeaders.Add("X-Forwarded-For", "10.1.2.3");
                client.DefaultRequestHeaders.Add("X-Forwarded-Proto", "https");
                client.DefaultRequestHeaders.Add("X-Forwarded-Host", "tessary.example");
                var geo = JsonDocument.Parse(await client.GetStringAsync("/geo")).RootElement;
                var metadata = JsonDocument.Parse(await client.GetStringAsync("/.well-known/oauth-authorization-server")).RootElement;
                return (geo.GetProperty("country").GetProperty("code").GetString()!, metadata.GetProperty("issuer").GetString()!);
            }

            Assert.Equal(("DE", "https://tessary.example"), await AskAsync(trusting));
            // The other server sees the real loopback address, which the table does not cover, so
            // it answers XX and keeps its own address as issuer.
            Assert.Equal(("XX", plain.BaseAddress), await AskAsync(plain));
        }
        finally
        {
            File.Delete(table);
        }
    }

    [Fact]
    public async Task Health_answers_ok()
    {
        await using var server = await TessaryServerHost.StartAsync();
        Assert.Equal("ok", await TestServers.Client(server).GetStringAsync("/health"));
    }

    [Fact]
    public async Task The_download_page_names_the_newest_version_and_links_the_published_build_only_when_there_is_one()
    {
        // The block disposes this server before the second one starts.
        await using (var bare = await TessaryServerHost.StartAsync())
        {
            // The page has to show the current version, 0.3.1, taken from this rule.
            await bare.SetVersionRuleAsync("Tessary_ANDROID", currentVersion: "0.3.1", minVersion: "0.2.0");
            var page = await TestServers.Client(bare).GetStringAsync("/download");
            Assert.Contains("0.3.1", page);
            Assert.Contains("No build has been published", page);
        }

        await using var published = await TessaryServerHost.StartAsync(configure: o => o.ReleaseUrl = new Uri("https://downloads.tessary.example/tessary-linux.tar.gz"));
        var withBuild = await TestServers.Client(published).GetStringAsync("/download");
        Assert.Contains("href=\"https://downloads.tessary.example/tessary-linux.tar.gz\"", withBuild);
        // The address ends up in a link on the page, so a scheme that would run script is refused
        // when the options are parsed, before a server starts.
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(["--release-url", "javascript:alert(1)"], _ => null));
    }
}
