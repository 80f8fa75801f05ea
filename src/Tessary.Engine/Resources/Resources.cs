namespace Tessary.Engine;

/// <summary>Resources of the current runtime for game code.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Require().Resources.Load<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : class => Runtime.Require().Resources.LoadAll<T>(folder);
    public static string? LoadText(string path) => Runtime.Require().Resources.LoadText(path);
    public static void UnloadUnusedAssets() => Runtime.Require().Resources.UnloadUnusedAssets();

    /// <summary>The template registered under <paramref name="path"/>, or null with an error line.</summary>
    public static Template? LoadTemplate(string path)
    {
        var runtime = Runtime.Require();
        var template = runtime.Templates.Find(path);
        if (template is null) runtime.Logger.Error($"No template is registered under the resource path {path}.");
        return template;
    }
}
