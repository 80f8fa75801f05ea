using System.Numerics;
using Tessary.Engine;

namespace Tessary.Engine.Tests.UserInterface;

/// <summary>Small builders for interface trees and pointer scripts.</summary>
internal static class UIFixture
{
    public static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static RectTransform Element(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A button with an image, centred at <paramref name="position"/> (reference pixels from the canvas centre); counts its clicks.</summary>
    public static (Button button, Func<int> clicks) MakeButton(RectTransform parent, string name, Vector2 position, Vector2? size = null)
    {
        var rect = Element(parent, name, position, size ?? new Vector2(200, 100));
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        var count = 0;
        button.OnClick.AddListener(() => count++);
        return (button, () => count);
    }

    /// <summary>Presses at <paramref name="down"/>, steps, moves to <paramref name="up"/>, releases, steps.</summary>
    public static void Tap(HeadlessHost host, Vector2 down, Vector2? up = null)
    {
        host.Input.Press(down);
        host.Step();
        host.Input.MoveTo(up ?? down);
        host.Step();
        host.Input.Release();
        host.Step();
    }

    /// <summary>Window point of a reference position on a 1080 x 1920 window (scale 1, canvas centred).</summary>
    public static Vector2 Screen(Vector2 referenceFromCentre) => referenceFromCentre + new Vector2(540, 960);
}
