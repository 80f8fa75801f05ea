/*
 * Checks how the background blends between a style's three colour sets as lines are cleared.
 * AddController installs two made-up styles and creates the controller; Drift then runs one whole
 * colour change, and AssertShown compares the global shader colours with the expected blend. The
 * styles live in StyleManager's static state, so they are installed anew for each controller.
 */
using Styles;
using Tessary.Engine;
using Tessary.Game.Tests.Board;

namespace Tessary.Game.Tests.Presentation;

public sealed class BackgroundGradientControllerTests
{
    /// <summary>
    /// A quarter per drift, so four drifts carry the blend from one set to the next.
    /// </summary>
    private const float Rate = 0.25f;

    // Every channel of every set differs, so any mix-up of sets or of top, middle and bottom shows.
    private static readonly StyleData Dawn = Style("dawn", 0, 0.1f);
    private static readonly StyleData Dusk = Style("dusk", 1, 0.6f);

    /// <summary>
    /// Set k uses shade + k * 0.1, in red for the top, green for the middle and blue for the
    /// bottom. Dawn's top reds are thus 0.1, 0.2 and 0.3, and Dusk's 0.6, 0.7 and 0.8.
    /// </summary>
    private static StyleData Style(string id, int index, float shade) => new()
    {
        id = id,
        index = index,
        colorsByLayer = [Color.white],
        backgroundColors = Enumerable.Range(0, 3).Select(k => new BackgroundColorSet
        {
            topColor = new Color(shade + k * 0.1f, 0.05f, 0f),
            middleColor = new Color(0f, shade + k * 0.1f, 0.05f),
            bottomColor = new Color(0.05f, 0f, shade + k * 0.1f),
        }).ToArray(),
    };

    private static BackgroundGradientController AddController(Tessary.Board? board = null)
    {
        // The run may have read the shipped styles already (a board does): replace them and select the first.
        StyleManager.StyleSource = () => [Dawn, Dusk];
        StyleManager.LoadStyles();
        StyleManager.SelectStyle((Style?)null);
        var controller = new GameObject("Background").AddComponent<BackgroundGradientController>();
        controller.board = board;
        controller.colorChangeRate = Rate;
        return controller;
    }

    /// <summary>
    /// Waits slightly longer than the tween, since a line cleared during a running drift is dropped
    /// and a following call would then not count.
    /// </summary>
    private static void Drift(HeadlessHost host, BackgroundGradientController controller)
    {
        controller.OnLineCleared(8);
        host.StepSeconds(controller.colorTweenDuration + 0.1f);
    }

    /// <summary>
    /// The indexes refer to the style's own order of sets, not to the controller's list, which
    /// rotates. Dawn from 0 to 1 at 0.25 expects a top red of 0.125.
    /// </summary>
    private static void AssertShown(StyleData style, int from, int to, float t)
    {
        var sets = style.backgroundColors;
        AssertNear(Color.Lerp(sets[from].topColor, sets[to].topColor, t), Shader.GetGlobalColor("ColorTop"));
        AssertNear(Color.Lerp(sets[from].middleColor, sets[to].middleColor, t), Shader.GetGlobalColor("ColorCenter"));
        AssertNear(Color.Lerp(sets[from].bottomColor, sets[to].bottomColor, t), Shader.GetGlobalColor("ColorBottom"));
    }

    private static void AssertNear(Color expected, Color actual)
    {
        var close = MathF.Abs(expected.r - actual.r) < 1e-4f && MathF.Abs(expected.g - actual.g) < 1e-4f
            && MathF.Abs(expected.b - actual.b) < 1e-4f && MathF.Abs(expected.a - actual.a) < 1e-4f;
        Assert.True(close, $"expected {expected}, shown {actual}");
    }

    [Fact]
    public void Drifts_step_the_blend_and_after_reaching_the_next_set_move_on_from_it_without_a_jump()
    {
        using var host = new HeadlessHost();
        var controller = AddController();
        AssertShown(Dawn, 0, 1, 0f);

        controller.OnLineCleared(8);
        host.Step(3);
        Assert.True(controller.IsChangingColor);
        // Dropped: a drift is running.
        controller.OnLineCleared(8);
        host.StepSeconds(controller.colorTweenDuration);
        Assert.False(controller.IsChangingColor);
        // Two lines were reported but only one step was taken; had the second been queued or
        // added, this would be 0.5 or still moving.
        Assert.Equal(0.25f, controller.ColorChangePercentage, 1e-5f);
        AssertShown(Dawn, 0, 1, 0.25f);

        for (var i = 0; i < 3; i++) Drift(host, controller);
        Assert.Equal(1f, controller.ColorChangePercentage, 1e-5f);
        AssertShown(Dawn, 0, 1, 1f);

        // The next drift starts where the last one ended: set 1, now the first, blending towards set 2.
        var oldNext = Dawn.backgroundColors[1].topColor.r;
        // Top red runs from 0.2 in set 1 a quarter of the way to 0.3 in set 2, which is 0.225.
        var newNext = Color.Lerp(Dawn.backgroundColors[1].topColor, Dawn.backgroundColors[2].topColor, Rate).r;
        controller.OnLineCleared(8);
        // Checked on every frame, because a jump back towards set 0, with its red of 0.1, could
        // last a single frame and be gone by the end.
        for (var frame = 0; frame < 40; frame++)
        {
            host.Step();
            var top = Shader.GetGlobalColor("ColorTop").r;
            Assert.InRange(top, oldNext - 1e-4f, newNext + 1e-4f);
        }
        Assert.Equal(Rate, controller.ColorChangePercentage, 1e-5f);
        AssertShown(Dawn, 1, 2, Rate);
        // The finished set moves to the back of the controller's list. The rotation must not
        // reorder Dawn's own array, or these indexes would no longer match.
        Assert.Equal([Dawn.backgroundColors[1], Dawn.backgroundColors[2], Dawn.backgroundColors[0]], controller.BackgroundColors);
    }

    [Fact]
    public void A_style_change_shows_the_new_first_set_and_stops_a_running_drift()
    {
        using var host = new HeadlessHost();
        var controller = AddController();
        Drift(host, controller);
        controller.OnLineCleared(8);
        host.Step(5);

        StyleManager.SelectStyle("dusk");

        AssertShown(Dusk, 0, 1, 0f);
        Assert.False(controller.IsChangingColor);
        Assert.Equal(0f, controller.ColorChangePercentage);
        // Long enough to show that the stopped drift writes no more Dawn colours over the new
        // style.
        host.StepSeconds(1f);
        AssertShown(Dusk, 0, 1, 0f);

        Drift(host, controller);
        AssertShown(Dusk, 0, 1, Rate);
    }

    [Fact]
    public void A_line_cleared_on_the_board_drifts_the_background()
    {
        using var world = new BoardWorld(size: 2);
        var controller = AddController(world.Board);
        // The board is assigned only after the component is added, so a frame is run before the
        // move.
        world.Host.Step();
        world.StackRow(0, 1, 0);

        world.Board.PlaceShapeAt(world.Piece(BoardWorld.Cells((0, 0))), new Vector2Int(1, 0));
        world.Host.StepSeconds(controller.colorTweenDuration + 0.1f);

        Assert.Equal(Rate, controller.ColorChangePercentage, 1e-5f);
        AssertShown(Dawn, 0, 1, Rate);
    }
}
