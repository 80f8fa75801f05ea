/*
 * Lays out a two-column grid of buttons, each bound directly to an operation, so a click runs it
 * with no question in between. Build creates the objects and returns the root but does no hiding
 * itself; GameManager switches its debugUI object off at the start and handles the toggle key.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The developer operations of a game as a panel of buttons. Hidden when the scene starts; in development
/// builds <see cref="ToggleKey"/> shows and hides it.
/// </summary>
public static class DebugPanel
{
    /// <summary>
    /// Names the root object and also appears in the log event GameManager writes when the panel is
    /// toggled.
    /// </summary>
    public const string Name = "DebugPanel";
    public const Key ToggleKey = Key.F9;

    private static readonly Vector2 PanelSize = new(980f, 1180f);
    private static readonly Vector2 ButtonSize = new(440f, 150f);

    /// <summary>The panel under <paramref name="parent"/>, its buttons bound to <paramref name="manager"/>.</summary>
    public static GameObject Build(RectTransform parent, GameManager manager)
    {
        var face = ViewKit.Rounded(parent, Name, PanelSize, Vector2.Zero, Palette.PanelFace.WithAlpha(0.96f), 56f);
        var panel = face.RectTransform;
        ViewKit.Title(panel, "DEVELOPER");
        (string label, Action action)[] operations =
        [
            ("NO MOVES", manager.DebugNoMoreMoves),
            ("CLEAR PREFS", manager.DebugClearPreferences),
            ("COOLDOWNS", manager.DebugResetBoosterCooldowns),
            ("CLEAR STYLES", manager.DebugClearUnlockedStyles),
            ("LEGACY JSON", manager.DebugCreatePlayerDataJson),
            ("CLEAR PLAYER", manager.ClearPlayerData),
            ("CLEAR SAVE", manager.ClearGameState),
            ("CLEAR BOMBS", manager.ClearAllSpecialTiles),
            ("+500 POINTS", () => manager.scoreManager.DebugAddScore(500)),
            ("RESET IOS ACH", manager.DebugResetIOSAchievements),
        ];
        for (var i = 0; i < operations.Length; i++)
        {
            var column = i % 2 == 0 ? -235f : 235f;
            // The integer division pairs buttons into rows before the multiplication: i = 4 and i
            // = 5 both give 340 - 2 * 180 = -20. Ten entries end at -380; an eleventh would land
            // at -560, over the hint at -530.
            var row = 340f - i / 2 * 180f;
            var button = ViewKit.Button(panel, operations[i].label, operations[i].label, ButtonStyle.Secondary, new Vector2(column, row), ButtonSize);
            button.OnClick.AddListener(operations[i].action);
        }
        ViewKit.Label(panel, "Hint", $"{ToggleKey} hides this panel", 40f, Palette.SoftInk, new Vector2(0f, -530f), new Vector2(900f, 60f));
        return face.GameObject;
    }
}
