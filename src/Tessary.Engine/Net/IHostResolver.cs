using System.Net;

namespace Tessary.Engine;

/// <summary>Turns a host name into addresses; the system's resolver unless a test puts another in.</summary>
public interface IHostResolver
{
    Task<IPAddress[]> ResolveAsync(string host, CancellationToken cancel);
}
