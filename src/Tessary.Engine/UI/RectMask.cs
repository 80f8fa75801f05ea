namespace Tessary.Engine;

/// <summary>Clips everything below the object to its rectangle (a scroll list's viewport).</summary>
public sealed class RectMask : Component
{
    protected internal override void OnCreate() => RectTransform.On(GameObject);
}
