using Tessary.Engine;
using static Tessary.Game.Tests.Shapes.PlayScene;

namespace Tessary.Game.Tests.Shapes;

public sealed class GameplaySceneTests
{
    [Fact]
    public void When_no_piece_fits_the_scene_stops_play_and_its_popup_starts_a_new_game()
    {
        using var scene = new PlayScene();
        scene.Fill(scene.AllCellsExcept((0, 0), (2, 2)));
        scene.Deal(Line(2), Line(3), Line(2));

        scene.Tray.ScanBoard();
        scene.Host.Step();

        scene.Tray.ScanBoard();
        var popup = Assert.Single(scene.Host.Runtime.RootObjects, r => r.Name == NoMovesPanel.Name);
        Assert.False(scene.Board.CanRotate);
        scene.PickUp(scene.Tray.currentShapes[0]);
        Assert.False(scene.Tray.IsDraggingShape());
        scene.Release();

        scene.Host.StepSeconds(PopupView.AnimationSeconds);
        UI.UpdateLayout();
        scene.Pointer.Press(popup.Transform.Find(NoMovesPanel.PlayAgainName)!.GetComponent<RectTransform>()!.ScreenRect.center);
        scene.Host.Step(2);
        scene.Release();
        scene.Host.Step();

        var board = scene.Host.Runtime.RootObjects.Single(r => r.Name == "Board").GetComponent<Tessary.Board>()!;
        Assert.NotSame(scene.Board, board);
        Assert.True(board.IsEmpty);
    }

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
