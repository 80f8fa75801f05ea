using System.Globalization;
using System.Numerics;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>The built top bar: its manager and the pause button beside it.</summary>
public readonly record struct TopBarParts(TopBarManager Bar, Button PauseButton);

/// <summary>The bar across the top of the game: the energy amount and the high score.</summary>
public sealed class TopBarManager : Component, IHandle<HardCurrencyAmountChangedMessage>
{
    public Text? hardCurrencyAmountText;
    public Text? highScoreLabel;

    private int? _shownHighScore;

    protected override void OnStart()
    {
        EventAggregator.Subscribe(this);
        WriteEnergy();
    }

    /// <summary>Follows the player record; the text is rewritten only when the number changed, so steady frames allocate nothing.</summary>
    protected override void OnUpdate()
    {
        var highScore = PlayerDataManager.HighScore;
        if (highScore == _shownHighScore || highScoreLabel is null) return;
        _shownHighScore = highScore;
        highScoreLabel.Value = highScore.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy() => EventAggregator.Unsubscribe(this);

    public void Handle(HardCurrencyAmountChangedMessage message) => WriteEnergy();

    private void WriteEnergy()
    {
        if (hardCurrencyAmountText is not null) hardCurrencyAmountText.Value = HardCurrencyManager.Amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the bar along the top edge of <paramref name="screen"/>: energy on the left, best score in the middle, pause on the right.</summary>
    public static TopBarParts Build(RectTransform screen)
    {
        var bar = RectTransform.Create("TopBar", screen);
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(-64f, 190f);
        bar.AnchoredPosition = new Vector2(0f, -40f);
        var manager = bar.GameObject.AddComponent<TopBarManager>();

        var energy = ViewKit.Rounded(bar, "Energy", new Vector2(300f, 120f), Vector2.Zero, Palette.BarFace, 60f).RectTransform;
        Pin(energy, 0f);
        EnergyCoin(energy, new Vector2(-94f, 0f));
        manager.hardCurrencyAmountText = ViewKit.Label(energy, "EnergyAmount", "0", 64f, Palette.OnDark, new Vector2(46f, 0f), new Vector2(190f, 100f), bold: true);

        ViewKit.Label(bar, "BestCaption", "", 40f, Palette.OnDark.WithAlpha(0.75f), new Vector2(0f, 40f), new Vector2(400f, 50f), bold: true).Localize("BEST");
        manager.highScoreLabel = ViewKit.Label(bar, "HighScore", "0", 76f, Palette.OnDark, new Vector2(0f, -30f), new Vector2(500f, 90f), bold: true);

        var pause = ViewKit.RoundButton(bar, "PauseButton", ButtonStyle.Secondary, Vector2.Zero, 132f);
        Pin(pause.RectTransform, 1f);
        var face = pause.TargetGraphic!.RectTransform;
        ViewKit.Bar(face, new Vector2(20f, 60f), new Vector2(-17f, 0f), 0f, Palette.Ink);
        ViewKit.Bar(face, new Vector2(20f, 60f), new Vector2(17f, 0f), 0f, Palette.Ink);
        return new TopBarParts(manager, pause);
    }

    /// <summary>Hangs a piece at the bar's left (0) or right (1) end, centred in its height.</summary>
    private static void Pin(RectTransform piece, float side)
    {
        piece.AnchorMin = piece.AnchorMax = new Vector2(side, 0.5f);
        piece.Pivot = new Vector2(side, 0.5f);
        piece.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The energy sign: a yellow coin with a lightning bolt, 92 reference pixels across.</summary>
    public static RectTransform EnergyCoin(RectTransform parent, Vector2 position)
    {
        var coin = ViewKit.Rounded(parent, "EnergyIcon", new Vector2(92f), position, Palette.Energy, 46f).RectTransform;
        DrawBolt(coin);
        return coin;
    }

    /// <summary>A lightning bolt from three strokes.</summary>
    private static void DrawBolt(RectTransform icon)
    {
        ViewKit.Bar(icon, new Vector2(14f, 40f), new Vector2(4f, 14f), -25f, Palette.Ink);
        ViewKit.Bar(icon, new Vector2(30f, 12f), new Vector2(0f, 0f), 0f, Palette.Ink);
        ViewKit.Bar(icon, new Vector2(14f, 40f), new Vector2(-4f, -14f), -25f, Palette.Ink);
    }
}
