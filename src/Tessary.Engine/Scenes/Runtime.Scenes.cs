namespace Tessary.Engine;

public sealed partial class Runtime
{
    private readonly Dictionary<string, SceneDefinition> _scenesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneDefinition> _scenesByIndex = new();
    private SceneDefinition? _requestedScene;

    /// <summary>The scene last loaded, or null before the first load.</summary>
    public SceneDefinition? ActiveScene { get; private set; }

    /// <summary>Raised after a scene was built, before its first frame.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    public void RegisterScene(string name, int buildIndex, Action<Runtime> build)
    {
        var scene = new SceneDefinition(name, buildIndex, build);
        _scenesByName[name] = scene;
        _scenesByIndex[buildIndex] = scene;
    }

    public bool HasScene(string name) => _scenesByName.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the running scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (_scenesByName.TryGetValue(name, out var scene)) _requestedScene = scene;
        else Logger.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
    }

    public void LoadScene(int buildIndex)
    {
        if (_scenesByIndex.TryGetValue(buildIndex, out var scene)) _requestedScene = scene;
        else Logger.Error($"Scene with build index {buildIndex} couldn't be loaded because it has not been registered.");
    }

    /// <summary>Replaces the running scene now; hosts use this for the first scene, before the first frame.</summary>
    public void LoadSceneImmediately(string name)
    {
        LoadScene(name);
        LoadRequestedScene();
    }

    private void LoadRequestedScene()
    {
        if (_requestedScene is not { } scene) return;
        _requestedScene = null;
        var previous = MakeCurrent();
        try
        {
            DestroySceneObjects();
            ActiveScene = scene;
            try { scene.Build(this); }
            catch (Exception e) { Logger.Exception(e); }
            SceneLoaded?.Invoke(scene);
            Logger.Event("scene " + scene.Name);
        }
        finally
        {
            _current = previous;
        }
    }
}
