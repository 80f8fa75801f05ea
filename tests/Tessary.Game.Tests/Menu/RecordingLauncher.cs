using Tessary.Engine;

namespace Tessary.Game.Tests.Menu;

/// <summary>Records the URLs the game asks the system to open.</summary>
internal sealed class RecordingLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = new();

    public void Open(Uri url) => Opened.Add(url.ToString());
}
