/*
 * Lays out the play scene at several window shapes and measures the gap between the best score's
 * label and the current score.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Shapes;

public sealed class ScoreLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 900)]
    [InlineData(960, 600)]
    public void The_score_sits_just_under_the_best_on_any_window_shape(int width, int height)
    {
        using var scene = new PlayScene(screen: new Vector2Int(width, height));
        var manager = GameManager.Instance!;
        scene.Host.Runtime.UI.UpdateLayout();
        var bestLabel = scene.Host.Runtime.RootObjects.SelectMany(static r => FindAll(r.Transform)).Single(static t => t.Name == "HighScore").GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var score = manager.scoreManager.scoreText!.RectTransform.ScreenRect;
        // The smaller ratio to 1080 x 1920 is the scale: 960 x 600 gives min(0.89, 0.31) = 0.31.
        // Dividing by it lets one range serve all windows.
        var pixelsPerReference = MathF.Min(width / 1080f, height / 1920f);

        // Screen y grows upwards; a negative gap is a slight overlap.
        var gap = (bestLabel.yMin - score.yMax) / pixelsPerReference;
        Assert.InRange(gap, -5f, 60f);
    }

    private static IEnumerable<Transform> FindAll(Transform t)
    {
        yield return t;
        for (var i = 0; i < t.ChildCount; i++)
            foreach (var child in FindAll(t.GetChild(i))) yield return child;
    }
}
