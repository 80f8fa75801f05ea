using Tessary.Backend;

namespace Tessary.Game.Tests.Online;

/// <summary>The real server, started once for a test class on a free loopback port.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public TessaryServerHost Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await TessaryServerHost.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
