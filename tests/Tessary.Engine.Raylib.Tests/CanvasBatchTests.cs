/*
 * Feeds hand-made quads to a CanvasBatch and checks the order it would draw them in. For each item
 * a test calls BeginItem with a state and then Add for its quads; Order must follow the last item,
 * and then ItemIndexAt and StateAt read the result by position. Expected orders are indexes into
 * the list as it was added, so [0, 2, 1, 3] draws the third item second.
 */
using System.Numerics;
using Tessary.Engine;
using Tessary.Engine.Raylib;

namespace Tessary.Engine.Raylib.Tests;

/// <summary>
/// The interface's drawing order: items drawn alike are drawn together, and whatever overlaps keeps the order
/// the draw list paints it in.
/// </summary>
public class CanvasBatchTests
{
    /// <summary>
    /// Text and Icon differ only in the second argument, and ClippedPanel differs from Panel only
    /// in its rectangle, so the cases show that each of these counts in deciding what is drawn
    /// alike.
    /// </summary>
    private static readonly CanvasState Panel = new(CanvasShading.Panel, 1, null);
    private static readonly CanvasState Text = new(CanvasShading.Textured, 4, null);
    private static readonly CanvasState Icon = new(CanvasShading.Textured, 6, null);
    private static readonly CanvasState ClippedPanel = new(CanvasShading.Panel, 1, new Rect(0f, 0f, 50f, 50f));

    /// <summary>
    /// The keys are the first words of the items in Lists; an unknown word throws at the lookup.
    /// </summary>
    private static readonly Dictionary<string, CanvasState> States = new()
    {
        ["panel"] = Panel, ["text"] = Text, ["icon"] = Icon, ["clipped"] = ClippedPanel,
    };

    /// <summary>Items as "state left top right bottom", in screen pixels.</summary>
    public static TheoryData<string, string[], int[]> Lists => new()
    {
        {
            "a row of buttons: the panels, then their labels",
            ["panel 0 0 100 40", "text 10 10 90 30", "panel 120 0 220 40", "text 130 10 210 30"],
            [0, 2, 1, 3]
        },
        {
            "a panel over a label stays over it, and the panel under the label stays first",
            ["panel 0 0 100 40", "text 10 10 90 30", "panel 50 20 150 60"],
            [0, 1, 2]
        },
        {
            "overlapping items drawn alike keep their order",
            ["panel 0 0 100 100", "panel 50 50 150 150", "panel 20 20 60 60"],
            [0, 1, 2]
        },
        {
            "an icon between two labels it does not overlap leaves them together",
            ["text 0 0 50 20", "icon 100 0 120 20", "text 200 0 250 20"],
            [0, 2, 1]
        },
        {
            "a clip is part of how an item is drawn: clipped and unclipped panels stay apart",
            ["panel 0 0 10 10", "clipped 20 0 30 10", "panel 40 0 50 10"],
            [0, 2, 1]
        },
        {
            "touching edges are no overlap",
            ["panel 0 0 100 40", "text 100 0 200 40", "panel 200 0 300 40"],
            [0, 2, 1]
        },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Items_drawn_alike_go_together_and_overlaps_keep_their_order(string list, string[] items, int[] drawn)
    {
        var batch = new CanvasBatch();
        foreach (var item in items)
        {
            var words = item.Split(' ');
            var edges = words[1..].Select(static w => float.Parse(w, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            batch.BeginItem(States[words[0]]);
            batch.Add(Quad(edges[0], edges[1], edges[2], edges[3]));
        }
        // In the second list the last panel and the label share x 50 to 90 and y 20 to 30, so that
        // panel may not move ahead to join the first.
        batch.Order();

        // SequenceEqual compares lengths too, so an item lost or drawn twice fails as well.
        Assert.True(drawn.SequenceEqual(Enumerable.Range(0, batch.Count).Select(batch.ItemIndexAt)), list);
    }

    [Fact]
    public void Items_without_quads_are_left_out_and_a_new_frame_starts_empty()
    {
        var batch = new CanvasBatch();
        batch.BeginItem(Panel);
        batch.Add(Quad(0, 0, 10, 10));
        // Text gets no quads, here between two drawn items and again at the end, so both positions
        // are tried.
        batch.BeginItem(Text);
        batch.BeginItem(Icon);
        batch.Add(Quad(0, 0, 10, 10));
        batch.BeginItem(Text);
        batch.Order();
        // Panel and Icon cover the same square, so only this order is right.
        Assert.Equal([Panel, Icon], Enumerable.Range(0, batch.Count).Select(batch.StateAt));

        batch.Clear();
        // Ordering an empty batch must work and leave it empty.
        batch.Order();
        Assert.Equal(0, batch.Count);
    }

    /// <summary>
    /// Corners run from top left down, across and up again, which is anticlockwise on a screen
    /// where y grows downwards.
    /// </summary>
    private static CanvasQuad Quad(float left, float top, float right, float bottom) => new()
    {
        A = new Vector2(left, top),
        B = new Vector2(left, bottom),
        C = new Vector2(right, bottom),
        D = new Vector2(right, top),
    };
}
