/*
 * Checks the game over popup by itself, outside the play scene: its layout, the timed reveal of a
 * new high score and its two ways out. The nested Scene builds a PopupWorld, copies the popup into
 * it and calls Init with the two scores and callbacks that only count. Tests move along the reveal
 * with At, then read texts, positions and alphas, or tap a button and compare the counters.
 */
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

        public Scene(int score, int highscore, bool online = false)
        {
            // The connection has to exist before the popup is copied and initialised, as its
            // presence is what separates the online layout from the offline one.
            if (online) new GameObject("Connection").AddComponent<DBConnection_Ctl>().versionRequirementMet = true;
            Popup = World.Copy<GameOverPopup>(GameOverPopup.ResourcePath);
            // Two seconds of sound outlast the gap between its start, near 0.8 seconds, and the
            // check at 0.85, so IsPlaying is still true there.
            Popup.highscoreAudio!.Clip = new AudioClip("Audio/NewHighscore.wav", 2f);
            Popup.Init(score, highscore, () => Restarts++, () => MenuVisits++);
        }

        /// <summary>
        /// Asks for the whole hierarchy, so the button also counts as hidden when a parent is
        /// switched off.
        /// </summary>
        public bool MenuShown => Popup.menuButton!.GameObject.ActiveInHierarchy;

        /// <summary>Steps until <paramref name="seconds"/> have passed since the popup was set up.</summary>
        public void At(float seconds)
        {
            // Takes off the frames already run, so times are absolute and must rise from call to
            // call. With frames of 0.02 seconds, At(0.5f) after At(0.1f) steps 25 - 5 = 20 frames.
            var frames = (int)MathF.Round(seconds / World.Host.FrameSeconds) - World.Host.Runtime.Clock.FrameCount;
            World.Host.Step(frames);
            // Brings the layout up to date with the last frame before a test reads positions or
            // screen rectangles.
            UI.UpdateLayout();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void OfflineThePanelEndsAsFarUnderTheLastButtonsAsOnlineUnderTheLeaderboardsButtonWithTheSameRoomUnderTheTitle()
    {
        (float underTitle, float underButtons) Margins(bool online)
        {
            using var scene = new Scene(100, 4000, online);
            scene.World.Settle();
            UI.UpdateLayout();
            var face = scene.Popup.menuButton!.Transform.Parent!.GetComponent<RectTransform>()!.ScreenRect;
            var title = scene.Popup.GameObject.GetComponentsInChildren<Text>().Single(static t => t.Name == "Title").RectTransform.ScreenRect;
            var lowest = scene.Popup.GameObject.GetComponentsInChildren<Button>().Min(static b => b.RectTransform.ScreenRect.yMin);
            return (face.yMax - title.yMax, lowest - face.yMin);
        }

        var (online, offline) = (Margins(online: true), Margins(online: false));
        Assert.Equal(online.underTitle, offline.underTitle, 1);
        Assert.InRange(offline.underButtons, online.underButtons - 15f, online.underButtons + 15f);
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
        // Both heights are read before anything moves; the score has to start above the high score
        // for the later slide to mean something.
        var scoreStart = popup.currentScoreText.Transform.Position.Y;
        var highscoreHeight = popup.highscoreText.Transform.Position.Y;
        Assert.True(scoreStart > highscoreHeight);

        scene.At(0.75f);
        Assert.False(popup.highscoreAudio!.IsPlaying);
        scene.At(0.85f);
        Assert.True(popup.highscoreAudio.IsPlaying);

        // Caught midway: the bounds leave out both ends, so a fade or slide that jumps straight to
        // its result fails here.
        scene.At(1.2f);
        Assert.InRange(popup.highscoreText.Alpha, 0.05f, 0.95f);
        Assert.InRange(popup.currentScoreText.Transform.Position.Y, highscoreHeight + 1f, scoreStart - 1f);
        Assert.False(scene.MenuShown);

        // The checks at 1.55 and 1.65 seconds bracket the 1.6 at which the ways out appear.
        scene.At(1.55f);
        Assert.False(scene.MenuShown);
        scene.At(1.65f);
        Assert.True(scene.MenuShown);
        Assert.Equal(0f, popup.highscoreText.Alpha, 3);
        Assert.Equal(highscoreHeight, popup.currentScoreText.Transform.Position.Y, 1);
    }

    [Fact]
    public void After_a_new_best_the_captions_stay_and_the_badge_fills_the_place_the_score_left()
    {
        using var scene = new Scene(5000, 4000);
        scene.At(0.1f);
        // Remembers where the score stood before it slides away, since the badge is expected at
        // that height later.
        var scoreSlot = scene.Popup.currentScoreText!.RectTransform.ScreenRect;

        scene.At(2.5f);

        var items = scene.World.Host.Runtime.UI.UpdateLayout();
        // Only text more than half opaque counts, so the faded old high score is not taken for
        // something the badge covers.
        var shown = items.Where(static i => i.Graphic is Text { Value.Length: > 0 } && i.Color.a > 0.5f)
            .Select(static i => (text: ((Text)i.Graphic).Value, rect: i.Graphic.RectTransform.ScreenRect)).ToList();
        Assert.Contains(shown, t => t.text == Localization.Lookup("SCORE"));
        var badge = items.Single(static i => i.Graphic.Name == "NewBestBadge").Graphic.RectTransform.ScreenRect;
        Assert.True(MathF.Abs(badge.center.Y - scoreSlot.center.Y) < 1f, $"badge at {badge}, the score was at {scoreSlot}");
        // Nothing drawn over anything else: the badge sits in its own slot.
        foreach (var (text, rect) in shown)
            if (text != Localization.Lookup("GAMEOVER_NEW_BEST"))
                Assert.False(rect.xMin < badge.xMax && badge.xMin < rect.xMax && rect.yMin < badge.yMax && badge.yMin < rect.yMax, $"'{text}' at {rect} under the badge");
    }

    [Theory]
    [InlineData(4000, 4000)]
    [InlineData(3000, 4000)]
    public void AScoreAtOrBelowTheHighScoreShowsBothNumbersAndNoAnimation(int score, int highscore)
    {
        using var scene = new Scene(score, highscore);
        scene.At(0.5f);
        // Read early and again at 2 seconds, after a reveal would have ended; an equal height
        // shows the score stayed put.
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
        // The buttons are hidden until 1.6 seconds after a new best, so a tap any earlier would
        // find none.
        scene.At(1.7f);

        scene.World.Tap(scene.Popup.menuButton!);
        // Comparing both counters at once also catches a button that runs the other one's
        // callback.
        Assert.Equal((0, 1), (scene.Restarts, scene.MenuVisits));
        scene.World.Tap(scene.Popup.restartButton!);
        Assert.Equal((1, 1), (scene.Restarts, scene.MenuVisits));
    }
}
