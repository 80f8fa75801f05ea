namespace Tessary.Engine;

/// <summary>
/// A template makes a fresh object tree each time it is copied: the builder runs and returns the root.
/// <typeparamref name="T"/>-typed loads return the root's component of that type.
/// </summary>
public sealed class Template(string path, Func<GameObject> build)
{
    public string Path { get; } = path;

    /// <summary>Builds a copy at the scene root, or under <paramref name="parent"/> keeping its local placement.</summary>
    public GameObject Instantiate(Transform? parent = null, bool keepWorldPlacement = false)
    {
        var root = build();
        if (parent is not null) root.Transform.SetParent(parent, keepWorldPlacement);
        return root;
    }

    public T? Instantiate<T>(Transform? parent = null, bool keepWorldPlacement = false) where T : class =>
        Instantiate(parent, keepWorldPlacement).GetComponent<T>();
}

/// <summary>Templates registered under resource paths such as "Popups/SettingsPopup".</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the template under <paramref name="path"/> and returns it.</summary>
    public Template Register(string path, Func<GameObject> build) => _templates[path] = new Template(path, build);

    public Template? Find(string path) => _templates.GetValueOrDefault(path);
}

public sealed partial class Runtime
{
    public TemplateRegistry Templates { get; } = new();
}
