using System.Globalization;
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// What the booster row tells the player besides the models: how many uses the drill and the detonator have
/// left, in a coin on each slot, a spent slot faded with "0"; and, when a booster that cannot be used now is
/// pressed, a short note above it saying why.
/// </summary>
public sealed class BoosterSlotStatus : Component
{
    /// <summary>Opacity of a spent booster's slot and coin.</summary>
    public const float SpentAlpha = 0.35f;
    private const float ScreenMargin = 24f;

    public BoosterTray boosterTray = null!;
    public Board board = null!;
    public Flourish hint = null!;
    public Text hintText = null!;
    /// <summary>Where the note stands above a booster, in reference pixels.</summary>
    public Vector2 hintOffset = new(0f, 170f);

    private readonly List<Counter> _counters = new();

    private sealed class Counter(BaseBooster booster, Image coin, Text amount, SpriteRenderer? slot, Color slotColor)
    {
        public readonly BaseBooster Booster = booster;
        public readonly Image Coin = coin;
        public readonly Text Amount = amount;
        public readonly SpriteRenderer? Slot = slot;
        public readonly Color SlotColor = slotColor;
        public int Shown = int.MinValue;
    }

    public bool IsHinting => hint.IsPlaying;

    protected override void OnCreate() => boosterTray.OnBoosterRefused += Explain;

    protected override void OnDestroy()
    {
        if (boosterTray.IsAlive()) boosterTray.OnBoosterRefused -= Explain;
    }

    /// <summary>The uses left of <paramref name="type"/> as its coin shows them; null for a booster without one.</summary>
    public string? CountShown(BoosterType type) => _counters.Find(c => c.Booster.BoosterType == type)?.Amount.Value;

    /// <summary>Why <paramref name="booster"/> cannot be used now, as a text id; null when it can, or nothing explains it.</summary>
    public static string? ReasonFor(BaseBooster booster, Board board) => booster.BoosterType switch
    {
        BoosterType.Undo when !booster.HasTarget() => "BOOSTER_HINT_NO_UNDO",
        BoosterType.Drill when booster.AmountOfUses <= 0 => "BOOSTER_HINT_DRILL_SPENT",
        BoosterType.Detonator when booster.AmountOfUses <= 0 => "BOOSTER_HINT_DETONATOR_SPENT",
        BoosterType.Detonator when !board.HasSpecialTiles => "BOOSTER_HINT_NO_BOMBS",
        _ => null,
    };

    private void Explain(BaseBooster booster)
    {
        if (ReasonFor(booster, board) is not { } reason || Camera.Main is not { } camera) return;
        hintText.Value = Localization.Lookup(reason);
        var canvas = GetComponentInParent<Canvas>();
        var at = FollowWorldPoint.FromCanvasCentre(booster.Transform.Position, camera, canvas) + hintOffset;
        // The end boosters sit near the screen's sides: the note stays whole on screen.
        var halfWidth = (Canvas.ReferenceResolution.X - hint.GetComponent<RectTransform>()!.SizeDelta.X) * 0.5f - ScreenMargin;
        hint.Play(at with { X = Math.Clamp(at.X, -halfWidth, halfWidth) });
    }

    /// <summary>A coin on each counted booster's slot, following it like the energy coin follows the undo.</summary>
    public void AddCounters(RectTransform hud, float diameter, Vector2 offset)
    {
        foreach (var booster in boosterTray.Boosters)
        {
            if (booster.BoosterType == BoosterType.Undo) continue;
            var coin = ViewKit.Coin(hud, booster.BoosterType + " Uses", diameter, Palette.PanelFace, Palette.SwitchOff, out var amount);
            var follower = coin.GameObject.AddComponent<FollowWorldPoint>();
            follower.target = booster.Transform;
            follower.offset = offset;
            var slot = boosterTray.SlotBackgroundOf(booster);
            _counters.Add(new Counter(booster, coin, amount, slot, slot?.Color ?? Color.white));
        }
        Refresh();
    }

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Looks change only when a count does, so a steady frame writes nothing.</summary>
    private void Refresh()
    {
        foreach (var counter in _counters)
        {
            var left = counter.Booster.GameObject.ActiveSelf ? Math.Max(counter.Booster.AmountOfUses, 0) : 0;
            if (left == counter.Shown) continue;
            counter.Shown = left;
            counter.Amount.Value = left.ToString(CultureInfo.InvariantCulture);
            var spent = left == 0;
            counter.Coin.Color = Palette.PanelFace.WithAlpha(spent ? SpentAlpha : 1f);
            counter.Amount.Color = Palette.Ink.WithAlpha(spent ? SpentAlpha + 0.25f : 1f);
            if (counter.Slot is not null) counter.Slot.Color = counter.SlotColor.WithAlpha(counter.SlotColor.a * (spent ? SpentAlpha : 1f));
        }
    }

    public static BoosterSlotStatus Build(RectTransform hud, BoosterTray boosterTray, Board board)
    {
        var size = new Vector2(560f, 96f);
        var holder = ViewKit.Element(hud, "Booster Hint", Vector2.Zero);
        var hint = Flourish.Build(holder, "Note", size);
        hint.holdSeconds = 1.6f;
        hint.exitOffset = new Vector2(0f, 24f);
        var note = hint.GetComponent<RectTransform>()!;
        ViewKit.Rounded(note, "Face", size, Vector2.Zero, Palette.Ink.WithAlpha(0.92f), size.Y / 2f).RaycastTarget = false;
        var text = ViewKit.Label(note, "Text", "", 40f, Palette.OnDark, Vector2.Zero, size - new Vector2(40f, 0f), bold: true);
        return holder.GameObject.AddComponent(new BoosterSlotStatus { boosterTray = boosterTray, board = board, hint = hint, hintText = text });
    }
}
