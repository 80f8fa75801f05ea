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
