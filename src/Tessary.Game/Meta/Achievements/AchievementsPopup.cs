/*
 * Builds the achievements screen in two stages. BuildTemplate lays out the panel, title, cross and
 * empty scrolling list once; Open then copies that template and hands the copy to Init, which
 * wires the cross and adds one row per entry. Rows are drawn from the values given and are not
 * updated afterwards, so later progress shows only in a newly opened screen. Medal is shared with
 * AchievementToast, so a change to its look affects both.
 */
using System.Globalization;
using System.Numerics;
using Tessary;
using Tessary.Engine;

namespace Ach;

/// <summary>
/// The desktop games service's achievements screen: a scrolled list with each achievement's name,
/// description and either its progress bar or a check mark, closed by its cross.
/// </summary>
public sealed class AchievementsPopup : Component
{
    public const string ResourcePath = "Popups/AchievementsPopup";

    private static readonly Vector2 PanelSize = new(960f, 1560f);
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below PanelSize; above it,
    /// PanelSize would still be zero and the width would come out as -80 instead of 880.
    /// </summary>
    private static readonly float ListWidth = PanelSize.X - 80f;
    private const float RowHeight = 190f;
    private const float RowGap = 18f;
    private const float BarWidth = 190f;

    private static readonly CachedTemplate Template = new(ResourcePath);
    private static readonly Color RowFace = new(0.955f, 0.963f, 0.985f);
    private static readonly Color AchievedRowFace = new(0.9f, 0.97f, 0.93f);

    public Button? closeButton;
    public ScrollList? list;

    /// <summary>A new screen at the scene root listing <paramref name="rows"/>; null without a template.</summary>
    public static AchievementsPopup? Open(IReadOnlyList<AchievementRow> rows)
    {
        var popup = Template.Copy<AchievementsPopup>(releaseUnusedAfterLoad: true);
        popup?.Init(rows);
        return popup;
    }

    /// <summary>
    /// Meant to run once per copy: a second call would append the rows again below the first set
    /// and add a second Close listener.
    /// </summary>
    public void Init(IReadOnlyList<AchievementRow> rows)
    {
        // Wired before the list check, so the cross works even when there is no list to fill.
        closeButton?.OnClick.AddListener(Close);
        if (list?.Content is not { } content) return;
        foreach (var row in rows) BuildRow(content, row);
        list.ScrollPosition = 0f;
    }

    private void Close() => PopupView.Dismiss(this);

    private static void BuildRow(RectTransform content, AchievementRow row)
    {
        var width = ListWidth;
        var line = RectTransform.Create("Achievement", content);
        line.SizeDelta = new Vector2(0f, RowHeight);
        ViewKit.Rounded(line, "Face", new Vector2(width, RowHeight), Vector2.Zero, row.IsAchieved ? AchievedRowFace : RowFace, 36f).RaycastTarget = false;

        Medal(line, 110f, new Vector2(-width * 0.5f + 85f, 0f), row.IsAchieved);

        // With a width of 880 the row spans -440 to 440: the medal covers -410 to -300, the text
        // -275 to 190 and the status column 220 to 410. Widening BarWidth narrows the text by the
        // same amount.
        var textLeft = -width * 0.5f + 165f;
        var textWidth = width - 165f - BarWidth - 60f;
        var textCentre = textLeft + textWidth * 0.5f;
        ViewKit.Label(line, "Name", row.Title, 44f, Palette.Ink, new Vector2(textCentre, 42f), new Vector2(textWidth, 60f), bold: true,
            alignment: TextAnchor.MiddleLeft);
        ViewKit.Label(line, "Description", row.Description, 32f, Palette.SoftInk, new Vector2(textCentre, -30f), new Vector2(textWidth, 90f),
            alignment: TextAnchor.UpperLeft);

        var status = new Vector2(width * 0.5f - 30f - BarWidth * 0.5f, 0f);
        if (row.IsAchieved)
        {
            ViewKit.Label(line, "Done", "100%", 40f, Palette.Of(ButtonStyle.Positive).lip, status, new Vector2(BarWidth, 60f), bold: true);
            return;
        }
        // The cast drops the fraction, so 99.9 reads "99%" and an unachieved row cannot claim
        // 100%.
        ViewKit.Label(line, "Percent", ((int)row.Percent).ToString(CultureInfo.InvariantCulture) + "%", 36f, Palette.SoftInk,
            status + new Vector2(0f, 34f), new Vector2(BarWidth, 50f), bold: true);
        var track = ViewKit.Rounded(line, "Track", new Vector2(BarWidth, 26f), status - new Vector2(0f, 22f), Palette.SwitchOff, 13f);
        track.RaycastTarget = false;
        var filled = BarWidth * Math.Clamp(row.Percent / BaseAch.Achieved, 0f, 1f);
        // Below one unit, about 0.5%, the track stays empty. Anything above that is drawn at least
        // 26 wide, the bar's height, so its rounded ends keep their shape; progress up to about
        // 13% therefore looks alike.
        if (filled < 1f) return;
        // Anchored at the track's left end so the fill grows to the right.
        ViewKit.Rounded(track.RectTransform, "Fill", new Vector2(MathF.Max(filled, 26f), 26f), new Vector2((MathF.Max(filled, 26f) - BarWidth) * 0.5f, 0f),
            Palette.Of(ButtonStyle.Primary).face, 13f).RaycastTarget = false;
    }

    /// <summary>An achievement's round medal: green with a check once earned, grey with a dot before.</summary>
    public static Image Medal(RectTransform parent, float diameter, Vector2 position, bool achieved)
    {
        var medal = ViewKit.Rounded(parent, "Medal", new Vector2(diameter), position, achieved ? Palette.SwitchOn : Palette.SwitchOff, diameter / 2f);
        medal.RaycastTarget = false;
        // Both the dot and the medal use half their diameter as corner radius, which makes them
        // circles at any size.
        if (achieved) ViewKit.CheckIcon(medal.RectTransform, diameter * 0.55f, Palette.OnDark);
        else ViewKit.Rounded(medal.RectTransform, "Star", new Vector2(diameter * 0.31f), Vector2.Zero, Palette.PanelFace, diameter * 0.155f).RaycastTarget = false;
        return medal;
    }

    internal static GameObject BuildTemplate()
    {
        var panelSize = PanelSize;
        var popup = ViewKit.Popup("AchievementsPopup", panelSize);
        ViewKit.Title(popup.Panel, "").Localize("MENU_ACHIEVEMENTS");
        var view = popup.Root.AddComponent<AchievementsPopup>();
        view.closeButton = ViewKit.CloseButton(popup.Panel, new Vector2(panelSize.X * 0.5f - 100f, panelSize.Y * 0.5f - 110f));

        // The list is 1260 high and centred 90 below the middle, leaving 240 above it for the
        // title and cross and 60 below.
        view.list = ViewKit.ScrollingRows(popup.Panel, new Vector2(ListWidth, panelSize.Y - 300f), new Vector2(0f, -90f), spacing: RowGap, paddingTop: 0f, paddingBottom: RowGap);
        return popup.Root;
    }
}
