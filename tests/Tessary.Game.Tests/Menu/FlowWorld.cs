using Events;
using Tessary.Engine;
using Tessary.Game.Tests.Presentation;

namespace Tessary.Game.Tests.Menu;

/// <summary>
/// A popup world with a fresh player, a scripted online side and empty stand-ins for the two scenes, so a
/// test sees which scene the flow asked for; game starts are published as the game manager would.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public FlowWorld(bool templates = true, bool realMenu = false)
    {
        Popups = templates ? new PopupWorld() : null;
        Host = Popups?.Host ?? new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        Host.Runtime.Logger.Output = null;
        Host.Runtime.Logger.MessageReceived += (text, _, type) => Logs.Add((text, type));
        Hud = Popups?.Hud ?? new GameObject("Hud").AddComponent<Canvas>().RectTransform;
        // The flow loads scenes; the popups it shows on the way stay where the test looks for them.
        Host.Runtime.KeepAcrossScenes(Hud.GameObject);
        Host.Runtime.RegisterScene(GameScenes.MainMenu, 0, realMenu ? MainMenuScene.Build : static _ => { });
        Host.Runtime.RegisterScene(GameScenes.GameplayIso, 1, static _ => { });
        Host.Runtime.SceneLoaded += scene => ScenesLoaded.Add(scene.Name);
        Host.Runtime.ApplicationService.UrlLauncher = Urls;
        OnlineHooks.Current = Online;
    }

    /// <summary>Builds the real menu scene and lets it start; the loads it causes are counted from here on.</summary>
    public MainMenuUI OpenMenu()
    {
        Host.Runtime.LoadSceneImmediately(GameScenes.MainMenu);
        Host.Step();
        ScenesLoaded.Clear();
        return Find<MainMenuUI>()!;
    }

    /// <summary>The first component of the kind anywhere in the scene, hidden ones included.</summary>
    public T? Find<T>() where T : Component =>
        Host.Runtime.RootObjects.Select(root => root.GetComponentInChildren<T>(includeInactive: true)).FirstOrDefault(found => found is not null);

    /// <summary>Every live one of the kind anywhere in the scene, hidden ones included.</summary>
    public List<T> FindAll<T>() where T : Component =>
        Host.Runtime.RootObjects.SelectMany(root => root.GetComponentsInChildren<T>(includeInactive: true)).Where(found => found.IsAlive()).ToList();

    public PopupWorld? Popups { get; }
    public HeadlessHost Host { get; }
    public RectTransform Hud { get; }
    public FakeOnline Online { get; } = new();
    public RecordingLauncher Urls { get; } = new();
    public List<string> ScenesLoaded { get; } = new();
    public List<(string text, LogType type)> Logs { get; } = new();

    public IEnumerable<string> Errors => Logs.Where(l => l.type is LogType.Error).Select(l => l.text);

    /// <summary>Game starts, each seen by the controller its game scene would hold.</summary>
    public void GameStarts(int count)
    {
        using var game = new SceneController();
        for (var i = 0; i < count; i++) EventAggregator.Publish(new StartSessionMessage());
    }

    /// <summary>Presses play on a menu built now (a new controller, as every menu visit makes); the scene it asked for is loaded by the next frame.</summary>
    public SceneController PressPlay()
    {
        var controller = new SceneController();
        controller.Play(Hud.Transform);
        Host.Step();
        controller.Dispose();
        return controller;
    }

    public void Settle() => Host.StepSeconds(PopupView.AnimationSeconds + 0.25f);

    public void Tap(Selectable target)
    {
        Settle();
        UI.UpdateLayout();
        new ScriptedPointer(Host).Tap(target.RectTransform);
        Settle();
    }

    /// <summary>The one of the kind the player sees now, anywhere in the scene.</summary>
    public T? Shown<T>() where T : Component => FindAll<T>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy);

    public void Dispose()
    {
        if (Popups is not null) Popups.Dispose();
        else Host.Dispose();
    }
}
