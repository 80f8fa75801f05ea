/*
 * Checks how ServerSettings.FromEnvironment picks the server and the other addresses from an
 * option and a lookup of variables. The lookup is passed in as a function, so the process's real
 * environment is never touched.
 */
namespace Tessary.Game.Tests.Online;

public sealed class ServerSettingsTests
{
    /// <summary>
    /// A null server stands for a refused address, which comes with an error. "off" is a valid
    /// choice without a server, and it wins over the variable as any other option does. A trailing
    /// slash is dropped, and plain http is refused even for a private network address, because that
    /// is still another machine.
    /// </summary>
    [Theory]
    [InlineData(null, null, "http://127.0.0.1:5280")]
    [InlineData(null, "https://tessary.example/", "https://tessary.example")]
    [InlineData("http://localhost:6000", "https://tessary.example", "http://localhost:6000")]
    [InlineData("http://[::1]:5280", null, "http://[::1]:5280")]
    [InlineData("off", "https://tessary.example", "")]
    [InlineData("http://tessary.example", null, null)]
    [InlineData("http://192.168.1.20:5280", null, null)]
    [InlineData("ftp://127.0.0.1", null, null)]
    [InlineData(null, "tessary.example", null)]
    public void The_server_comes_from_the_option_else_the_environment_and_plain_http_only_to_this_machine(string? option, string? variable, string? server)
    {
        var settings = ServerSettings.FromEnvironment(option, name => name == ServerSettings.ServerVariable ? variable : null, out var error);

        Assert.Equal(server, settings?.ServerUrl);
        Assert.Equal(server is null, error is not null);
        if (server is { Length: > 0 }) Assert.Equal(server + "/geo", settings!.GeolocationUrl);
    }

    [Fact]
    public void The_other_addresses_are_settings_an_unusable_one_keeps_its_default_and_the_key_is_never_printed()
    {
        // The download page is plain http to another host, so it is unusable and the default under
        // the server's own address stays. The social host is not set and falls back to the
        // server's host.
        var environment = new Dictionary<string, string>
        {
            [ServerSettings.PublicHostVariable] = "public.example",
            [ServerSettings.DownloadPageVariable] = "http://downloads.example/tessary",
            [ServerSettings.IpsKeyVariable] = "0123456789abcdef0123456789abcdef",
        };

        var settings = ServerSettings.FromEnvironment("https://tessary.example", name => environment.GetValueOrDefault(name), out _)!;

        Assert.Equal("public.example", settings.PublicHost);
        Assert.Equal("tessary.example", settings.SocialHost);
        Assert.Equal("https://tessary.example/download", settings.DownloadPage);
        Assert.Equal("0123456789abcdef0123456789abcdef", settings.IpsKey);
        Assert.DoesNotContain(settings.IpsKey, settings.ToString());
        // Settings made without a key fall back to the default one.
        Assert.Equal(ServerSettings.DefaultIpsKey, ConnectionConstantsSO.From(ServerSettings.For("https://a.example")).ipsKey);
    }
}
