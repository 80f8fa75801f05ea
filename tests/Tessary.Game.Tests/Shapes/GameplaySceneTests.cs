/*
 * Checks how the scene's values are loaded from a JSON resource: an unusable file is reported and
 * the built-in values take over, while the shipped one loads silently. Both tests attach their log
 * listener before calling Load, since the messages come during that call.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Shapes;

public sealed class GameplaySceneTests
{
    [Fact]
    public void Broken_scene_values_are_logged_and_the_built_in_ones_used()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        host.Runtime.Logger.MessageReceived += (text, _, type) =>
        {
            if (type == LogType.Error) errors.Add(text);
        };
        var folder = Directory.CreateTempSubdirectory("tessary-scene-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
        File.WriteAllText(Path.Combine(folder, GameplaySceneValues.ResourcePath + ".json"), """{"boardSize": 0, "numberOfShapes": 3}""");
        // Redirecting the root folder makes Load read the file written above, whose board size of
        // 0 is refused in favour of 8.
        host.Runtime.Resources.RootFolder = folder;

        var values = GameplaySceneValues.Load();

        Assert.Equal(8, values.boardSize);
        Assert.Contains(errors, e => e.Contains("board size out of range"));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_shipped_scene_values_are_read_without_complaint()
    {
        using var host = new HeadlessHost();
        var complaints = new List<string>();
        host.Runtime.Logger.MessageReceived += (text, _, type) =>
        {
            // Warnings count as complaints too, not just errors.
            if (type != LogType.Info) complaints.Add(text);
        };
        var values = GameplaySceneValues.Load();

        Assert.Empty(complaints);
        Assert.Equal((8, 3), (values.boardSize, values.numberOfShapes));
        Assert.Equal(new Rect(20f, 1090f, 200f, 200f), values.tapLeftArea);
        Assert.Equal(-8f, values.trayPosition.Y);
    }
}
