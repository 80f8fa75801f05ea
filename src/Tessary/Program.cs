using System.CommandLine;
using Tessary;
using Tessary.Engine;

var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for saved games and settings (default: XDG data home/Tessary)." };
var headless = new Option<bool>("--headless") { Description = "Run without a window." };
var frames = new Option<int?>("--frames") { Description = "Run this many frames, then quit as a user would." };
var scene = new Option<string>("--scene") { Description = "Scene to open first.", DefaultValueFactory = _ => GameScenes.MainMenu };

var root = new RootCommand("Tessary, a 3D block-stacking puzzle.") { dataDir, headless, frames, scene };
root.SetAction(parse =>
{
    var options = new LaunchOptions(
        parse.GetValue(dataDir)?.FullName,
        parse.GetValue(headless),
        parse.GetValue(frames),
        parse.GetValue(scene) ?? GameScenes.MainMenu);
    return Launcher.Run(options);
});
return root.Parse(args).Invoke();

internal sealed record LaunchOptions(string? DataDir, bool Headless, int? Frames, string Scene);

internal static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        if (!options.Headless)
        {
            Console.Error.WriteLine("The window backend is not available in this build; use --headless --frames N.");
            return 1;
        }
        if (options.Frames is not { } frameCount || frameCount < 0)
        {
            Console.Error.WriteLine("--headless needs --frames N.");
            return 2;
        }
        using var host = new HeadlessHost(dataPath: options.DataDir ?? DataFolder.Default);
        GameScenes.Register(host.Runtime);
        if (!host.Runtime.HasScene(options.Scene))
        {
            Console.Error.WriteLine($"Unknown scene '{options.Scene}'.");
            return 2;
        }
        host.Runtime.LoadSceneImmediately(options.Scene);
        for (var i = 0; i < frameCount && !host.Runtime.QuitRequested; i++) host.Step();
        host.Quit();
        return 0;
    }
}
