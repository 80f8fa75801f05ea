/*
 * Checks when a scene change takes effect, what survives it and when the new objects start.
 * HostWithScenes registers two scenes and records each SceneLoaded event. LoadSceneImmediately
 * sets up a starting scene, while LoadScene only asks for a change that the next host.Step carries
 * out.
 */
namespace Tessary.Engine.Tests.Scenes;

public sealed class SceneLoadTests
{
    private static HeadlessHost HostWithScenes(List<string> loaded)
    {
        var host = new HeadlessHost();
        host.Runtime.RegisterScene("MainMenu", 0, _ => new GameObject("Menu"));
        host.Runtime.RegisterScene("GameplayIso", 1, _ => new GameObject("Board"));
        // Notes the root objects at the moment the event fires, so the text shows that the old
        // scene had gone and the new one was built by then.
        host.Runtime.SceneLoaded += scene => loaded.Add($"{scene.Name}: {string.Join(",", Runtime.Require().RootObjects.Select(o => o.Name))}");
        host.Runtime.Logger.Output = null;
        return host;
    }

    [Fact]
    public void LoadingReplacesTheSceneAtTheEndOfTheFrameKeepingMarkedObjects()
    {
        var loaded = new List<string>();
        using var host = HostWithScenes(loaded);
        host.Runtime.LoadSceneImmediately("MainMenu");
        var menu = host.Runtime.RootObjects.Single();
        var music = new GameObject("Music");
        var musicChild = new GameObject("Source");
        musicChild.Transform.SetParent(music.Transform);
        // Marks the child and not its root; the later checks expect the whole tree under Music to
        // survive.
        SceneManager.KeepAcrossScenes(musicChild);
        host.Step();

        // Index 1 is GameplayIso. The old menu must still be alive right after the call, as the
        // switch waits for the end of the frame.
        SceneManager.LoadScene(1);
        Assert.True(menu.IsAlive());
        host.Step();

        Assert.False(menu.IsAlive());
        Assert.True(music.IsAlive() && musicChild.IsAlive());
        // The kept object comes before those of the new scene.
        Assert.Equal(["Music", "Board"], host.Runtime.RootObjects.Select(o => o.Name));
        Assert.Equal("GameplayIso", SceneManager.ActiveScene?.Name);
        Assert.Equal(["MainMenu: Menu", "GameplayIso: Music,Board"], loaded);
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndChangesNothing()
    {
        var loaded = new List<string>();
        using var host = HostWithScenes(loaded);
        host.Runtime.LoadSceneImmediately("MainMenu");
        var errors = new List<string>();
        host.Runtime.Logger.MessageReceived += (message, _, type) => { if (type == LogType.Error) errors.Add(message); };

        // One request by name and one by index, as each has its own message.
        SceneManager.LoadScene("Credits");
        SceneManager.LoadScene(7);
        host.Step();

        Assert.Equal(["Scene 'Credits' couldn't be loaded because it has not been registered.",
            "Scene with build index 7 couldn't be loaded because it has not been registered."], errors);
        Assert.Equal("MainMenu", SceneManager.ActiveScene?.Name);
        // The one entry is the MainMenu load, so neither failed request raised SceneLoaded.
        Assert.Single(loaded);
    }

    [Fact]
    public void ObjectsBuiltByTheSceneStartOnItsFirstFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Runtime.RegisterScene("GameplayIso", 1, _ => new GameObject("Board").AddComponent(new Recorder { Journal = journal, Label = "board" }));
        host.Step();
        host.Runtime.LoadScene("GameplayIso");
        // The scene is built at the end of this frame, after the updates, so the board is created
        // and enabled but not yet started.
        host.Step();
        Assert.Equal(["board.create", "board.enable"], journal);

        // The first full frame of the scene brings start and then update.
        host.Step();
        Assert.Equal(["board.create", "board.enable", "board.start", "board.update"], journal);
    }
}
