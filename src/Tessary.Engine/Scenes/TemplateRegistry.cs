namespace Tessary.Engine;

/// <summary>Templates registered under resource paths such as "Popups/SettingsPopup".</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the template under <paramref name="path"/> and returns it.</summary>
    public Template Register(string path, Func<GameObject> build) => _templates[path] = new Template(path, build);

    public Template? Find(string path) => _templates.GetValueOrDefault(path);
}
