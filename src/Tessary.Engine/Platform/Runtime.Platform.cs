namespace Tessary.Engine;

public sealed partial class Runtime
{
    private ApplicationService? _applicationService;

    public ApplicationService ApplicationService => _applicationService ??= new ApplicationService(DataPath, Logger, RequestQuit);

    /// <summary>Whether the game fills the screen; the desktop host follows it, and its own fullscreen keys set it.</summary>
    public bool FullScreen { get; set; }
}
