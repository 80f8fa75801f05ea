namespace Tessary.Engine;

public sealed partial class Runtime
{
    private AudioService? _audio;

    /// <summary>The audio service; made (with its frame update) on first use, so runs without sound pay nothing.</summary>
    public AudioService Audio => _audio ??= AddSystem(new AudioService(this));
}
