using System.Globalization;
using System.Numerics;
using Tessary.Engine;

namespace Tessary.Smoke.Tests;

/// <summary>A real mouse in the real window: a piece dragged from the tray previews its landing and lands on the board.</summary>
public class PlacementSmokeTests
{
    [SkippableFact]
    public void A_mouse_drag_in_the_window_moves_a_piece_from_the_tray_onto_the_board()
    {
        var drag = PrepareDrag();

        // The blocks settle on the board in a moment after the drop.
        var shot = DesktopRun.Screenshot($"--scene {GameScenes.Showcase}", out var output, UserScript(drag, "xdotool mouseup 1\nawait 'piece placed'\nsleep 0.5"));

        var target = shot[drag.TargetPixel.x, drag.TargetPixel.y];
        Assert.True(Spread(target) > 60, $"the target cell shows {target}, not a block:\n{output}");
        var slot = shot[drag.SlotPixel.x, drag.SlotPixel.y];
        Assert.True(Spread(slot) < 60, $"the first slot still shows {slot}, a block:\n{output}");
    }

    [SkippableFact]
    public void A_piece_held_over_the_board_in_the_window_lights_up_the_cells_it_would_take()
    {
        var drag = PrepareDrag();

        // Still held when the game takes its picture and quits.
        var shot = DesktopRun.Screenshot($"--scene {GameScenes.Showcase}", out var output, UserScript(drag, ""));

        var (r, g, b, _) = shot[drag.TargetPixel.x, drag.TargetPixel.y];
        // The plate's green shows through the translucent piece held over it.
        Assert.True(g > r + 10 && g > b + 40, $"the target cell shows ({r}, {g}, {b}), not the green preview:\n{output}");
    }

    private static Drag PrepareDrag()
    {
        DesktopRun.SkipWithoutWindow();
        Skip.IfNot(DesktopRun.OnPath("xdotool"), "xdotool moves the mouse (bash .ci/run installs it)");
        return DragInAHeadlessReplica();
    }

    /// <summary>
    /// Once the first frame is shown: press on the first piece and hold it for some frames, drag it over the
    /// target in two moves, give the piece a moment to trail the pointer there, then <paramref name="end"/>.
    /// </summary>
    private static string UserScript(Drag drag, string end) => $"""
        wid=$(xdotool search --sync --name '^Tessary$' | head -1)
        xdotool mousemove --window "$wid" {drag.From}
        sleep 0.2
        xdotool mousedown 1
        sleep 0.3
        xdotool mousemove --window "$wid" {drag.Midway}
        sleep 0.2
        xdotool mousemove --window "$wid" {drag.To}
        sleep 0.8
        {end}
        """;

    private static int Spread((byte r, byte g, byte b, byte a) pixel) =>
        Math.Max(pixel.r, Math.Max(pixel.g, pixel.b)) - Math.Min(pixel.r, Math.Min(pixel.g, pixel.b));

    /// <summary>Pointer positions as xdotool takes them ("x y" from the window's top left) and pixels to look at.</summary>
    private sealed record Drag(string From, string Midway, string To, (int x, int y) TargetPixel, (int x, int y) SlotPixel);

    /// <summary>
    /// Plays the same drag headlessly on the same scene to find where the pointer must go, and checks that it
    /// places the piece there, so a failure in the window is the window's.
    /// </summary>
    private static Drag DragInAHeadlessReplica()
    {
        using var host = DesktopRun.Replica(GameScenes.Showcase);
        var tray = host.Runtime.RootObjects.Single(static r => r.Name == GameplayIsoScene.GameName).Transform.Find("ShapeTray")!.GameObject.GetComponent<ShapeTray>()!;
        var piece = tray.currentShapes[0];
        static Vector2 Screen(Vector3 world) => ScriptedPointer.ScreenOf(world);
        static string Window(Vector2 point) => string.Create(CultureInfo.InvariantCulture, $"{DesktopRun.WindowPixel(point).x} {DesktopRun.WindowPixel(point).y}");

        var from = Screen(piece.Transform.Position);
        host.Input.Press(from);
        host.Step();
        var cell = tray.board.GetTileAt(ShowcaseScene.CompletingCell.x, ShowcaseScene.CompletingCell.y)!;
        var to = Screen(cell.Transform.Position - (piece.OriginPosition - piece.Transform.Position) - Vector3.UnitY * tray.shapeDraggingUpOffset);
        host.Input.MoveTo(to);
        host.StepSeconds(1f);
        host.Input.Release();
        host.Step();
        Assert.True(piece.isPlaced, "the headless replica did not place the piece");

        var targetPixel = Screen(cell.Transform.TransformPoint(new Vector3(0f, 0f, 0.15f)));
        var slotPixel = Screen(tray.Transform.TransformPoint(tray.SlotPosition(0)));
        return new Drag(Window(from), Window((from + to) / 2f), Window(to),
            DesktopRun.WindowPixel(targetPixel), DesktopRun.WindowPixel(slotPixel));
    }
}
