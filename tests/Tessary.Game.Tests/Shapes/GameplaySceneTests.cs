using Tessary.Engine;

namespace Tessary.Game.Tests.Shapes;

public sealed class GameplaySceneTests
{
    [Fact]
    public void Broken_scene_values_are_logged_and_the_built_in_ones_used()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        host.Runtime.Logger.MessageReceived += (text, _, type) =>
        {
            if (type == LogType.Error) errors.Add(text);
        };
        var folder = Directory.CreateTempSubdirectory("tessary-scene-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
        File.WriteAllText(Path.Combine(folder, GameplaySceneValues.ResourcePath + ".json"), """{"boardSize": 0, "numberOfShapes": 3}""");
        host.Runtime.Resources.RootFolder = folder;

        var values = GameplaySceneValues.Load();

        Assert.Equal(8, values.boardSize);
        Assert.Contains(errors, e => e.Contains("board size out of range"));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_shipped_scene_values_are_read_without_complaint()
    {
        using var host = new HeadlessHost();
        var complaints = new List<string>();
        host.Runtime.Logger.MessageReceived += (text, _, type) =>
        {
            if (type != LogType.Info) complaints.Add(text);
        };
        var values = GameplaySceneValues.Load();

        Assert.Empty(complaints);
        Assert.Equal((8, 3), (values.boardSize, values.numberOfShapes));
        Assert.Equal(new Rect(20f, 1090f, 200f, 200f), values.tapLeftArea);
        Assert.Equal(-8f, values.trayPosition.Y);
    }
}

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
        var pixelsPerReference = MathF.Min(width / 1080f, height / 1920f);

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
