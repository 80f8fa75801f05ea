/*
 * Runs a scripted popup with a scrolling list through the frame loop and requires that frames
 * allocate no managed memory once warmed up. The local function Frame plays one step of a 20-frame
 * pointer script, steps the host, lays the interface out and reads the text lines as drawing
 * would. Warm-up frames come first, then the thread's allocation counter is read on either side of
 * the measured ones.
 */
using System.Numerics;
using Tessary.Engine;
using static Tessary.Engine.Tests.UserInterface.UIFixture;

namespace Tessary.Engine.Tests.UserInterface;

public sealed class UIFrameCostTests
{
    [Fact]
    public void Frames_with_pointer_work_and_drawing_allocate_nothing()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var canvas = MakeCanvas();
        var popup = Element(canvas.RectTransform, "popup", Vector2.Zero, new Vector2(900, 1400));
        popup.GameObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        popup.GameObject.AddComponent<Image>().CornerRadius = 30;
        var title = Element(popup, "title", new Vector2(0, 600), new Vector2(800, 120)).GameObject.AddComponent<Text>();
        title.Value = "Best players of the week";
        title.Wrap = true;
        var viewport = Element(popup, "viewport", Vector2.Zero, new Vector2(800, 900));
        var list = viewport.GameObject.AddComponent<ScrollList>();
        list.Content = RectTransform.Create("content", viewport);
        list.Content.GameObject.AddComponent<VerticalLayout>().Spacing = 10;
        for (var i = 0; i < 30; i++)
        {
            var (row, _) = MakeButton(list.Content, $"row {i}", Vector2.Zero, new Vector2(0, 150));
            row.Look = PressedLook.ColorTint | PressedLook.Scale;
            var label = RectTransform.Create("name", row.RectTransform);
            label.Stretch();
            label.GameObject.AddComponent<Text>().Value = $"Player {i}";
        }

        void Frame(int i)
        {
            // Press, drag the list, release, wheel: every path of the routing.
            var phase = i % 20;
            // The pointer climbs from y 700 to 985 in each cycle, always inside the viewport
            // (510..1410). Held from phase 2 to 15, it drags the list by 195.
            host.Input.MoveTo(new Vector2(540, 700 + phase * 15));
            if (phase == 2) host.Input.Press();
            if (phase == 15) host.Input.Release();
            if (phase == 18) host.Input.Scroll(-1);
            host.Step();
            var items = host.Runtime.UI.UpdateLayout();
            // An index loop needs no enumerator, which could itself allocate and be counted.
            for (var k = 0; k < items.Count; k++)
                if (items[k].Graphic is Text text) _ = text.Lines.Count;
        }

        // Two full cycles, so one-time costs such as first calls and growing buffers fall before
        // the measurement; ten cycles are then measured.
        for (var i = 0; i < 40; i++) Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 40; i < 240; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: a script that never moved the list would prove little
        // about scrolling.
        Assert.True(list.ScrollPosition > 0, "the script should have scrolled the list");
        Assert.Equal(0, allocated);
    }
}
