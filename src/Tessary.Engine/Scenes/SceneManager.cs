namespace Tessary.Engine;

/// <summary>Scene loading for game code.</summary>
public static class SceneManager
{
    public static SceneDefinition? ActiveScene => Runtime.Require().ActiveScene;
    public static void LoadScene(string name) => Runtime.Require().LoadScene(name);
    public static void LoadScene(int buildIndex) => Runtime.Require().LoadScene(buildIndex);

    /// <summary>Marks an object (its root) to survive scene loads.</summary>
    public static void KeepAcrossScenes(GameObject target) => Runtime.Require().KeepAcrossScenes(target);
}
