namespace Tessary.Engine;

/// <summary>An object's interface components as the layout reads them: each the first of its kind not destroyed, or none.</summary>
internal readonly record struct UIParts(RectTransform? Rect, CanvasGroup? Group, Graphic? Graphic, RectMask? Mask, VerticalLayout? Layout, Canvas? Canvas)
{
    public static UIParts Of(GameObject go) => new(go.GetComponent<RectTransform>(), go.GetComponent<CanvasGroup>(),
        go.GetComponent<Graphic>(), go.GetComponent<RectMask>(), go.GetComponent<VerticalLayout>(), go.GetComponent<Canvas>());
}
