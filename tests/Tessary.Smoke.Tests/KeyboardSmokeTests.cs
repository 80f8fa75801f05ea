using System.Numerics;
using Tessary.Engine;

namespace Tessary.Smoke.Tests;

/// <summary>Real key presses in the real window: a piece taken up by its number, steered by the arrows and placed with Enter.</summary>
public class KeyboardSmokeTests
{
    [SkippableFact]
    public void Keys_alone_take_up_a_piece_steer_it_over_the_board_and_place_it()
    {
        DesktopRun.SkipWithoutWindow();
        Skip.IfNot(DesktopRun.OnPath("xdotool"), "xdotool presses the keys (bash .ci/run installs it)");
        var plan = PressesInAHeadlessReplica();
        // Each press held for a moment, as a finger does; the game reads the keys once a frame.
        var presses = string.Join("\n", plan.Keys.Select(key => $"xdotool keydown --window \"$wid\" {key}; sleep 0.06; xdotool keyup --window \"$wid\" {key}; sleep 0.08"));
        var user = $"""
            wid=$(xdotool search --sync --name '^Tessary$' | head -1)
            {presses}
            await 'piece placed'
            sleep 0.5
            """;

        var shot = DesktopRun.Screenshot($"--scene {GameScenes.Showcase}", out var output, user);

        var target = shot[plan.TargetPixel.x, plan.TargetPixel.y];
        Assert.True(Spread(target) > 60, $"the target cell shows {target}, not a block:\n{output}");
        var slot = shot[plan.SlotPixel.x, plan.SlotPixel.y];
        Assert.True(Spread(slot) < 60, $"the first slot still shows {slot}, a block:\n{output}");
    }

    private static int Spread((byte r, byte g, byte b, byte a) pixel) =>
        Math.Max(pixel.r, Math.Max(pixel.g, pixel.b)) - Math.Min(pixel.r, Math.Min(pixel.g, pixel.b));

    /// <summary>The keys as xdotool names them, and the pixels to look at afterwards.</summary>
    private sealed record Plan(IReadOnlyList<string> Keys, (int x, int y) TargetPixel, (int x, int y) SlotPixel);

    /// <summary>
    /// Plays the same presses headlessly on the same scene, noting each, and checks that they place the piece,
    /// so a failure in the window is the window's.
    /// </summary>
    private static Plan PressesInAHeadlessReplica()
    {
        using var host = DesktopRun.Replica(GameScenes.Showcase);
        var game = host.Runtime.RootObjects.Single(static r => r.Name == GameplayIsoScene.GameName);
        var play = game.GetComponent<KeyboardPlay>()!;
        var tray = play.shapeTray;
        var piece = tray.ShapeInSlot(0)!;
        var keys = new ScriptedKeys(host);
        var pressed = new List<string>();
        void Press(Key key, string name)
        {
            keys.Press(key);
            pressed.Add(name);
        }

        Press(Key.Digit1, "1");
        var cell = ShowcaseScene.CompletingCell;
        while (play.Cursor.x != cell.x) Press(play.Cursor.x < cell.x ? Key.Right : Key.Left, play.Cursor.x < cell.x ? "Right" : "Left");
        while (play.Cursor.y != cell.y) Press(play.Cursor.y < cell.y ? Key.Down : Key.Up, play.Cursor.y < cell.y ? "Down" : "Up");
        Press(Key.Enter, "Return");
        Assert.True(piece.isPlaced, "the headless replica did not place the piece");

        static Vector2 Screen(Vector3 world) => ScriptedPointer.ScreenOf(world);
        var board = tray.board.GetTileAt(cell.x, cell.y)!;
        return new Plan(pressed, DesktopRun.WindowPixel(Screen(board.Transform.TransformPoint(new Vector3(0f, 0f, 0.15f)))),
            DesktopRun.WindowPixel(Screen(tray.Transform.TransformPoint(tray.SlotPosition(0)))));
    }
}
