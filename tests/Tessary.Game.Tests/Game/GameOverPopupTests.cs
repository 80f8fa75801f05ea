using Tessary.Engine;
using Tessary.Game.Tests.Presentation;

namespace Tessary.Game.Tests.Game;

public sealed class GameOverPopupTests
{
    private sealed class Scene : IDisposable
    {
        public readonly PopupWorld World = new();
        public readonly GameOverPopup Popup;
        public int Restarts;
        public int MenuVisits;

        public Scene(int score, int highscore)
        {
            Popup = World.Copy<GameOverPopup>(GameOverPopup.ResourcePath);
            Popup.highscoreAudio!.Clip = new AudioClip("Audio/NewHighscore.wav", 2f);
            Popup.Init(score, highscore, () => Restarts++, () => MenuVisits++);
        }

        public bool MenuShown => Popup.menuButton!.GameObject.ActiveInHierarchy;

        /// <summary>Steps until <paramref name="seconds"/> have passed since the popup was set up.</summary>
        public void At(float seconds)
        {
            var frames = (int)MathF.Round(seconds / World.Host.FrameSeconds) - World.Host.Runtime.Clock.FrameCount;
            World.Host.Step(frames);
            UI.UpdateLayout();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void ANewHighScoreIsRevealedOverOnePointSixSecondsWithTheWaysOutHidden()
    {
        using var scene = new Scene(5000, 4000);
        var popup = scene.Popup;
        Assert.Equal("5000", popup.currentScoreText!.Value);
        Assert.Equal("4000", popup.highscoreText!.Value);
        Assert.False(scene.MenuShown);
        Assert.False(popup.restartButton!.GameObject.ActiveInHierarchy);

        scene.At(0.5f);
        var scoreStart = popup.currentScoreText.Transform.Position.Y;
        var highscoreHeight = popup.highscoreText.Transform.Position.Y;
        Assert.True(scoreStart > highscoreHeight);

        scene.At(0.75f);
        Assert.False(popup.highscoreAudio!.IsPlaying);
        scene.At(0.85f);
        Assert.True(popup.highscoreAudio.IsPlaying);

        scene.At(1.2f);
        Assert.InRange(popup.highscoreText.Alpha, 0.05f, 0.95f);
        Assert.InRange(popup.currentScoreText.Transform.Position.Y, highscoreHeight + 1f, scoreStart - 1f);
        Assert.False(scene.MenuShown);

        scene.At(1.55f);
        Assert.False(scene.MenuShown);
        scene.At(1.65f);
        Assert.True(scene.MenuShown);
        Assert.Equal(0f, popup.highscoreText.Alpha, 3);
        Assert.Equal(highscoreHeight, popup.currentScoreText.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(4000, 4000)]
    [InlineData(3000, 4000)]
    public void AScoreAtOrBelowTheHighScoreShowsBothNumbersAndNoAnimation(int score, int highscore)
    {
        using var scene = new Scene(score, highscore);
        scene.At(0.5f);
        var scoreHeight = scene.Popup.currentScoreText!.Transform.Position.Y;

        scene.At(2f);

        Assert.Equal(score.ToString(), scene.Popup.currentScoreText.Value);
        Assert.Equal(highscore.ToString(), scene.Popup.highscoreText!.Value);
        Assert.True(scene.MenuShown);
        Assert.False(scene.Popup.highscoreAudio!.IsPlaying);
        Assert.Equal(1f, scene.Popup.highscoreText.Alpha);
        Assert.Equal(scoreHeight, scene.Popup.currentScoreText.Transform.Position.Y, 1);
    }

    [Fact]
    public void TheButtonsLeaveForTheMenuOrStartANewGame()
    {
        using var scene = new Scene(5000, 4000);
        scene.At(1.7f);

        scene.World.Tap(scene.Popup.menuButton!);
        Assert.Equal((0, 1), (scene.Restarts, scene.MenuVisits));
        scene.World.Tap(scene.Popup.restartButton!);
        Assert.Equal((1, 1), (scene.Restarts, scene.MenuVisits));
    }
}
