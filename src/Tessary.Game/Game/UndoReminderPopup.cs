/*
 * Specialises the generic reminder popup for the undo, supplying only its key, template path and
 * template.
 */
using Tessary.Engine;

namespace Tessary;

public sealed class UndoReminderPopup : ReminderPopup<UndoReminderPopup>, IReminderKind
{
    private const string _prefsKey = "undo_reminder";
    public const string ResourcePath = "Popups/Popup.ExplainUndo";

    /// <summary>
    /// Explicit and static, so reachable only through a type parameter constrained to
    /// IReminderKind.
    /// </summary>
    static string IReminderKind.PrefsKey => _prefsKey;
    static string IReminderKind.TemplatePath => ResourcePath;

    internal static GameObject BuildTemplate() => BuildTemplate<UndoReminderPopup>("UndoReminderPopup", "REMINDER_UNDO_TITLE", "REMINDER_UNDO");
}
