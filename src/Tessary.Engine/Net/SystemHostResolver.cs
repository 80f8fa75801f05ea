/*
 * Resolves host names through the system's DNS, using one shared instance without state.
 */
using System.Net;

namespace Tessary.Engine;

public sealed class SystemHostResolver : IHostResolver
{
    public static readonly SystemHostResolver Instance = new();

    public Task<IPAddress[]> ResolveAsync(string host, CancellationToken cancel) => Dns.GetHostAddressesAsync(host, cancel);
}
