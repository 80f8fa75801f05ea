using Tessary.Engine;

namespace Tessary;

public static class TemplateViews
{
    /// <summary>
    /// A fresh copy of <paramref name="template"/> under <paramref name="parent"/> (keeping its local
    /// placement), as the view on its root; a copy without that view is logged and destroyed.
    /// </summary>
    public static T? CopyView<T>(this Template template, Transform? parent = null) where T : Component
    {
        var root = template.Instantiate(parent);
        if (root.GetComponent<T>() is { } view) return view;
        Log.Error($"The template {template.Path} has no {typeof(T).Name} on its root.");
        EngineObject.Destroy(root);
        return null;
    }
}
