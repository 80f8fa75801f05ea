using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// An interface element that follows the screen's safe area: whenever the safe area changes it is laid out
/// again from the insets, measured in its parent's units.
/// </summary>
public abstract class SafeAreaFollower : Component
{
    private Rect _lastSafeArea;
    protected RectTransform _rectTransform = null!;
    protected RectTransform? _parentRectTransform;

    protected override void OnCreate() => _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnUpdate()
    {
        var safeArea = Screen.SafeArea;
        if (safeArea == _lastSafeArea) return;
        // Looked up here: the element is usually put under its parent after the component is added.
        _parentRectTransform ??= Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (_parentRectTransform is null) return;
        var screen = new Vector2(Screen.Width, Screen.Height);
        var scale = _parentRectTransform.Rect.width / screen.X;
        Apply(new SafeAreaInsets(
            scale * safeArea.xMin,
            scale * (screen.X - safeArea.xMax),
            scale * safeArea.yMin,
            scale * (screen.Y - safeArea.yMax)));
        _lastSafeArea = safeArea;
    }

    protected abstract void Apply(SafeAreaInsets insets);
}
