namespace Tessary.Engine;

/// <summary>
/// Opacity and interaction for a whole subtree. Alpha multiplies into every element below (nested groups
/// multiply). A subtree whose opacity comes to 0 takes no pointer presses, as nobody can see it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: the elements below still catch the pointer (nothing behind gets it) but do nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: the pointer passes through the elements below to whatever lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    protected internal override void OnCreate() => RectTransform.On(GameObject);

    /// <summary>False when an enabled group on the object or above it switches interaction off.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }
}
