using Tessary.Engine;

namespace Tessary.Game.Tests.Online;

/// <summary>Records the URLs the game asks the system to open; nothing is started.</summary>
internal sealed class RecordingLauncher : IUrlLauncher
{
    public List<Uri> Opened { get; } = new();

    public void Open(Uri url) => Opened.Add(url);
}
