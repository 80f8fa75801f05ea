/*
 * Checks what a player sees when lines clear: the callout's words, the line flashes and the chips.
 * The wording is tested directly, the rest by dropping pieces in a full play scene or on a bare
 * board with the effects built onto it. Effects and Flashes look the objects up by name, so
 * renaming those objects breaks the tests. Every effect has to be over within two seconds, which
 * the tests wait between clears to keep counts apart.
 */
using System.Numerics;
using Tessary.Engine;
using Tessary.Game.Tests.Board;
using Tessary.Game.Tests.Shapes;

namespace Tessary.Game.Tests.Presentation;

public class ClearEffectsTests
{
    /// <summary>
    /// A streak counts from 2, and several lines take the headline before it. One line on a streak
    /// of 3 puts "Streak 3" in the headline; two lines on a streak of 2 move the streak to the
    /// detail; three lines on a streak of 1 show no streak.
    /// </summary>
    [Theory]
    [InlineData(1, 0, null, null)]
    [InlineData(1, 1, null, null)]
    [InlineData(2, 0, "Double!", null)]
    [InlineData(3, 1, "Triple!", null)]
    [InlineData(5, 0, "5 lines!", null)]
    [InlineData(1, 3, "Streak 3", null)]
    [InlineData(2, 2, "Double!", "Streak 2")]
    public void Callouts_name_several_lines_and_streaks_from_two_on(int lines, int streak, string? headline, string? detail)
    {
        using var host = new HeadlessHost();
        // The expected words are English, so the language is fixed rather than taken from the
        // machine.
        host.Runtime.SystemLanguage = SystemLanguage.English;

        var words = ClearCallout.TextFor(lines, streak);

        Assert.Equal(headline, words.Headline);
        Assert.Equal(detail, words.Detail);
    }

    [Fact]
    public void A_double_clear_in_the_play_scene_flashes_both_lines_throws_more_chips_and_calls_out_above_the_tray()
    {
        using var scene = new PlayScene();
        var effects = Effects(scene.Host);
        // Measures the chips per block instead of assuming a number. If one row threw 24 chips,
        // that is 3 for each of 8 blocks, and the double clear must throw 16 times 4, or 64.
        var single = ChipsOfOneRowClear(scene, effects);
        scene.Host.StepSeconds(2f);

        // Fills column 0 and row 7 except their shared corner (0, 7), so the single dropped there
        // completes both.
        scene.Fill(Enumerable.Range(0, 7).Select(y => (0, y)));
        scene.Fill(Enumerable.Range(1, 7).Select(x => (x, 7)));
        scene.Deal(PlayScene.Piece("Single", (0, 0)));
        scene.Drop(scene.Tray.currentShapes[0], 0, 7);

        Assert.Equal(2, Flashes(scene).Count(f => f.GameObject.ActiveInHierarchy));
        // Two lines of eight cells, the corner counted in each, each block throwing one chip more than for one line.
        Assert.Equal(16 * (single / 8 + 1), effects.particles.AliveCount);
        var callout = effects.callout;
        Assert.True(callout.IsShowing);
        Assert.Equal("Double!", callout.headline.Value);
        // Brings the tray's top from world space into the canvas's centred coordinates, the space
        // in which the callout's position is given.
        var trayTop = FollowWorldPoint.FromCanvasCentre(new Vector3(0f, callout.lowestWorldY, 0f), Camera.Main!, callout.GetComponentInParent<Canvas>());
        var calloutRect = callout.GetComponent<RectTransform>()!;
        Assert.True(calloutRect.AnchoredPosition.Y - calloutRect.SizeDelta.Y / 2f >= trayTop.Y - 0.01f,
            $"callout at {calloutRect.AnchoredPosition} reaches below the tray's top at {trayTop.Y}");

        scene.Host.StepSeconds(2f);
        Assert.Equal(0, effects.particles.AliveCount);
        Assert.DoesNotContain(Flashes(scene), f => f.GameObject.ActiveInHierarchy);
        Assert.False(callout.IsShowing);
    }

    [Fact]
    public void Once_warm_the_effects_allocate_nothing_per_frame_and_go_with_their_scene()
    {
        using var world = new BoardWorld();
        BoardSceneBuilder.AddCamera();
        var hud = RectTransform.Create("HUD");
        hud.GameObject.AddComponent<Canvas>();
        var effects = ClearEffects.Build(world.Board, hud, lowestCalloutWorldY: -9f);
        // A first full round lets one-time costs such as pool growth and compilation happen before
        // anything is measured.
        ClearTwoLines(world);
        world.Host.StepSeconds(2f);

        ClearTwoLines(world);
        // The clear and its first two frames stay outside the measurement; only the running
        // animation has to be free of allocations.
        world.Host.Step(2);
        Assert.True(effects.particles.AliveCount > 0 && effects.callout.IsShowing);
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.Step(20);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards the result above: frames with no chips left would allocate nothing and prove
        // nothing.
        Assert.True(effects.particles.AliveCount > 0, "the chips landed before the frames were measured");

        world.Host.Runtime.RegisterScene("Elsewhere", 9, static _ => { });
        world.Host.Runtime.LoadSceneImmediately("Elsewhere");
        Assert.False(effects.IsAlive());
        Assert.False(effects.particles.IsAlive());
        Assert.False(effects.callout.IsAlive());
    }

    private static ClearEffects Effects(HeadlessHost host) =>
        host.Runtime.RootObjects.Single(static r => r.Name == "Clear Effects").GetComponent<ClearEffects>()!;

    /// <summary>
    /// Includes flashes that are switched off, so callers filter by ActiveInHierarchy. The query is
    /// lazy and reads the board's children anew on each enumeration.
    /// </summary>
    private static IEnumerable<MeshRenderer> Flashes(PlayScene scene) =>
        scene.Board.Transform.Children.Where(static c => c.GameObject.Name == "Line Flash").Select(static c => c.GameObject.GetComponent<MeshRenderer>()!);

    /// <summary>Clears row 7 with a single dropped in its gap: one flash, no callout; the chips thrown.</summary>
    private static int ChipsOfOneRowClear(PlayScene scene, ClearEffects effects)
    {
        scene.Fill(Enumerable.Range(0, 8).Where(x => x != 3).Select(x => (x, 7)));
        scene.Deal(PlayScene.Piece("Single", (0, 0)));
        scene.Drop(scene.Tray.currentShapes[0], 3, 7);
        Assert.Single(Flashes(scene), f => f.GameObject.ActiveInHierarchy);
        Assert.False(effects.callout.IsShowing);
        return effects.particles.AliveCount;
    }

    /// <summary>Row 0 and column 0, completed by a single on their corner.</summary>
    private static void ClearTwoLines(BoardWorld world)
    {
        // Starts at 1 to leave the corner (0, 0) free for the closing piece.
        for (var i = 1; i < world.Size; i++)
        {
            world.Stack(i, 0, 1);
            world.Stack(0, i, 1);
        }
        world.Board.PlaceShapeAt(world.Piece(BoardWorld.Cells((0, 0))), new Vector2Int(0, 0));
    }
}
