/*
 * Plays one short game in a PlayScene and reads back what AnalyticsManager wrote to the log and to
 * its userData. The board is turned twice, points are added, and the board is filled until no
 * dealt piece fits, so start, first turn and end all happen in a single run.
 */
using Tessary.Game.Tests.Game;

namespace Tessary.Game.Tests.Online;

public sealed class GameAnalyticsTests
{
    [Fact]
    public void A_game_records_its_start_the_first_turn_once_and_its_end_with_score_stage_and_length()
    {
        // The stored best of 200 lies below the 500 points scored later, which is why new_best
        // must be True.
        using var scene = new PlayScene(beforeLoad: () => PlayerDataManager.SetHighscore(200));
        var analytics = AnalyticsManager.Instance!;
        scene.Board.Rotate(TurnDirection.Right);
        scene.Host.StepSeconds(1f);
        scene.Board.Rotate(TurnDirection.Left);
        scene.Host.StepSeconds(1f);
        scene.Score.DebugAddScore(500);
        // Leaves a 2 by 2 block of free cells, too small for the lines of five dealt next.
        scene.Fill(scene.AllCellsExcept((0, 0), (1, 0), (0, 1), (1, 1)));
        scene.Deal(PlayScene.Line(5), PlayScene.Line(5), PlayScene.Line(5));
        scene.UseUpBoosters();

        scene.Tray.ScanBoard();
        scene.Host.StepSeconds(scene.Manager.gameOverDelay + 0.1f);

        var lines = scene.Log.Where(l => l.Contains("Analytics.LogEvent")).ToList();
        Assert.Contains("<color=cyan> Analytics.LogEvent Parameter >> is_tutorial : False</color>", lines);
        Assert.Single(lines, "<color=cyan> Analytics.LogEvent >> first_rotate_board</color>");
        // The ">> " in the match keeps first_game_over out.
        var gameOver = lines.SkipWhile(l => !l.EndsWith(">> game_over</color>")).Skip(1).Take(4).ToList();
        Assert.Equal("<color=cyan> Analytics.LogEvent Parameter >> score : 500</color>", gameOver[0]);
        Assert.Equal($"<color=cyan> Analytics.LogEvent Parameter >> stage : {scene.Manager.CurrentStage}</color>", gameOver[1]);
        // Allows at most one decimal: 12 and 12.5 pass, 12.34 does not.
        Assert.Matches(@"duration_seconds : \d+(\.\d)?</color>$", gameOver[2]);
        Assert.Equal("<color=cyan> Analytics.LogEvent Parameter >> new_best : True</color>", gameOver[3]);
        Assert.Contains("<color=cyan> Analytics.LogEvent >> first_game_over</color>", lines);
        Assert.Equal((1, 1, false, false), (analytics.userData.userMatchesPlayed, analytics.userData.amountOfHighscores, analytics.userData.firstRotateBoard, analytics.userData.firstGameOver));
    }
}
