using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A small "new best" badge by the score at the moment the game's score passes the player's best, once a
/// game; the game over still records and celebrates it as before. A first game has no best to pass.
/// </summary>
public sealed class NewBestMark : Component
{
    public ScoreManager scoreManager = null!;
    public Flourish flourish = null!;
    public Vector2 place;

    private int _best;
    private bool _passed;
    private bool _started;

    public bool IsShowing => flourish.IsPlaying;

    protected override void OnCreate() => scoreManager.OnScoreChanged += Check;

    /// <summary>The best as it stood before this game; a resumed game that had already passed it does not mark it again.</summary>
    protected override void OnStart()
    {
        _best = PlayerDataManager.HighScore;
        _passed = _best <= 0 || scoreManager.CurrentScore > _best;
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (scoreManager.IsAlive()) scoreManager.OnScoreChanged -= Check;
    }

    private void Check()
    {
        if (_passed || !_started || scoreManager.CurrentScore <= _best) return;
        _passed = true;
        flourish.Play(place);
    }

    /// <summary>The badge on <paramref name="hud"/> at <paramref name="place"/> (from the centre), hidden until the best is passed.</summary>
    public static NewBestMark Build(RectTransform hud, ScoreManager scoreManager, Vector2 place)
    {
        var size = new Vector2(270f, 76f);
        var holder = ViewKit.Element(hud, "New Best Mark", Vector2.Zero);
        var flourish = Flourish.Build(holder, "Badge", size);
        flourish.holdSeconds = 2.4f;
        flourish.enterSeconds = 0.3f;
        flourish.exitOffset = new Vector2(0f, 30f);
        var badge = flourish.GetComponent<RectTransform>()!;
        ViewKit.Rounded(badge, "Face", size, Vector2.Zero, Palette.Energy, size.Y / 2f).RaycastTarget = false;
        ViewKit.Label(badge, "Label", "", 38f, Palette.Ink, Vector2.Zero, size, bold: true).Localize("GAMEOVER_NEW_BEST");
        return holder.GameObject.AddComponent(new NewBestMark { scoreManager = scoreManager, flourish = flourish, place = place });
    }
}
