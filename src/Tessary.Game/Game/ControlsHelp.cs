using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The controls of a game, over the board: F1 or ? (the gamepad's Back) shows and hides it. It names the keys
/// while the keyboard (or the pointer) was used last and the gamepad's buttons once the pad was, and changes
/// as the player changes hands, and with the language. A small hint at the foot of the screen says how to open it.
/// </summary>
public class ControlsHelp : Component, ILanguageFollower
{
    public const string TitleId = "HELP_TITLE";
    public const string HintId = "HELP_HINT";
    public const string PadHintId = "HELP_HINT_PAD";

    private const float RowHeight = 92f;
    private const float PanelWidth = 980f;
    private const float KeyColumn = 360f;

    /// <summary>What a row does (a text id and its English) and what does it on each device.</summary>
    private readonly record struct Row(string Id, string English, Func<KeyboardPlay, string> Keys, string PadId, string Pad);

    private static readonly Row[] Rows =
    [
        new("HELP_TAKE_PIECE", "Take up a piece", static play => NumberKeys(Enumerable.Range(0, play.shapeTray.numberOfShapes).Select(KeyboardPlay.NumberKey)) + " / Tab", "", "X"),
        new("HELP_TAKE_BOOSTER", "Take up a booster", static play => NumberKeys(Enumerable.Range(0, play.boosterTray.Boosters.Count).Select(play.BoosterKey)), "", "Y"),
        new("HELP_STEER", "Move it over the board", static _ => Localization.Lookup("HELP_KEY_ARROWS", "Arrow keys"), "HELP_PAD_STICK", "D-pad / left stick"),
        new("HELP_PLACE", "Place it, use the booster", static _ => "Enter / Space", "", "A"),
        new("HELP_PUT_BACK", "Put it back", static _ => "Esc", "", "B"),
        new("HELP_TURN_PIECE", "Turn the piece", static _ => "A / S", "", "LT / RT"),
        new("HELP_DISCARD", "Throw the piece away", static _ => "W", "", ""),
        new("HELP_TURN_BOARD", "Turn the board", static _ => "Q / E", "", "LB / RB"),
        new("HELP_PAUSE", "Pause", static _ => "Esc", "", "Start"),
        new("HELP_TOGGLE", "Show or hide this help", static _ => "F1 / ?", "", "Back"),
    ];

    public KeyboardPlay play = null!;
    public GameObject panel = null!;
    public Text hint = null!;

    private readonly List<(Text action, Text keys, Row row)> _rows = new();
    private InputDeviceKind? _shownFor;

    public bool IsShown => panel.ActiveSelf;

    public static ControlsHelp Build(RectTransform canvas, KeyboardPlay play)
    {
        var holder = ViewKit.Fill(canvas, "Controls Help");
        var help = holder.GameObject.AddComponent<ControlsHelp>();
        help.play = play;

        var height = 200f + Rows.Length * RowHeight;
        var back = ViewKit.Rounded(holder, "Panel", new Vector2(PanelWidth, height), new Vector2(0f, 60f), Palette.Backdrop.WithAlpha(0.86f), 48f);
        // The player keeps playing under it: the board must still take the pointer.
        back.RaycastTarget = false;
        help.panel = back.GameObject;
        var panel = back.RectTransform;
        ViewKit.Label(panel, "Title", "", 64f, Palette.OnDark, new Vector2(0f, height * 0.5f - 90f), new Vector2(PanelWidth - 80f, 90f), bold: true)
            .Localize(TitleId);
        for (var i = 0; i < Rows.Length; i++)
        {
            var y = RowY(height, i);
            var keys = ViewKit.Label(panel, "Keys", "", 44f, Palette.Energy, new Vector2(-PanelWidth * 0.5f + 50f + KeyColumn * 0.5f, y),
                new Vector2(KeyColumn, RowHeight), bold: true, alignment: TextAnchor.MiddleLeft);
            var action = ViewKit.Label(panel, "Action", "", 44f, Palette.OnDark, new Vector2(KeyColumn * 0.5f + 20f, y),
                new Vector2(PanelWidth - KeyColumn - 120f, RowHeight), alignment: TextAnchor.MiddleLeft);
            help._rows.Add((action, keys, Rows[i]));
        }
        help.panel.SetActive(false);

        help.hint = ViewKit.Label(holder, "Hint", "", 34f, Palette.OnDark.WithAlpha(0.7f), new Vector2(0f, -Canvas.ReferenceResolution.Y * 0.5f + 40f),
            new Vector2(900f, 60f));
        help.hint.RectTransform.AnchorMin = help.hint.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        help.hint.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        return help;
    }

    protected override void OnUpdate()
    {
        // Under a popup (the pause, the end of a game) the help could not be read, and its keys do nothing there.
        if (PopupView.AnyOpen)
        {
            if (panel.ActiveSelf) panel.SetActive(false);
        }
        else if (Input.KeyWentDown(Key.F1) || (Input.KeyWentDown(Key.Slash) && Input.ShiftHeld) || Input.ButtonWentDown(GamepadButton.Back))
            panel.SetActive(!panel.ActiveSelf);
        var device = Input.Navigation.LastDevice == InputDeviceKind.Gamepad ? InputDeviceKind.Gamepad : InputDeviceKind.Keyboard;
        if (device == _shownFor) return;
        _shownFor = device;
        Fill(device == InputDeviceKind.Gamepad);
    }

    /// <summary>The language can change under it, in the pause screen's settings.</summary>
    public void LanguageChanged()
    {
        if (_shownFor is { } device) Fill(device == InputDeviceKind.Gamepad);
    }

    /// <summary>The rows for the device; a row the device has no button for is left out.</summary>
    private void Fill(bool gamepad)
    {
        hint.Value = gamepad ? Localization.Lookup(PadHintId, "Back: controls") : Localization.Lookup(HintId, "F1: controls");
        var shown = 0;
        foreach (var (action, keys, row) in _rows)
        {
            var pad = row.PadId.Length > 0 ? Localization.Lookup(row.PadId, row.Pad) : row.Pad;
            var label = gamepad ? pad : row.Keys(play);
            var visible = label.Length > 0;
            action.GameObject.SetActive(visible);
            keys.GameObject.SetActive(visible);
            if (!visible) continue;
            action.Value = Localization.Lookup(row.Id, row.English);
            keys.Value = label;
            // The rows close up over the ones left out.
            var y = RowY(panel.GetComponent<RectTransform>()!.SizeDelta.Y, shown++);
            keys.RectTransform.AnchoredPosition = keys.RectTransform.AnchoredPosition with { Y = y };
            action.RectTransform.AnchoredPosition = action.RectTransform.AnchoredPosition with { Y = y };
        }
    }

    private static float RowY(float panelHeight, int row) => panelHeight * 0.5f - 190f - row * RowHeight;

    /// <summary>The digits of number keys, as the keyboard shows them: "1 2 3".</summary>
    private static string NumberKeys(IEnumerable<Key> keys) =>
        string.Join(" ", keys.Where(static key => key != Key.None).Select(static key => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
