/*
 * Describes one reminder to the shared ReminderPopup base: its preference key, its template path
 * and how its template is built.
 */
using Tessary.Engine;

namespace Tessary;

public sealed class AcceleratorReminderPopup : ReminderPopup<AcceleratorReminderPopup>, IReminderKind
{
    private const string _prefsKey = "accelerator_reminder";
    public const string ResourcePath = "Popups/Popup.ExplainAccelerator";

    /// <summary>
    /// Explicit static members like these are reached only through a type parameter constrained to
    /// IReminderKind.
    /// </summary>
    static string IReminderKind.PrefsKey => _prefsKey;
    static string IReminderKind.TemplatePath => ResourcePath;

    internal static GameObject BuildTemplate() => BuildTemplate<AcceleratorReminderPopup>("AcceleratorReminderPopup", "REMINDER_HEAD_START_TITLE",
        "REMINDER_HEAD_START");
}
