using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>One day marker of the daily-reward streak: ticked and bright, or dimmed.</summary>
public sealed class StreakUI : Component
{
    private const float DimmedAlpha = 0.6f;

    public GameObject? checkmark;
    public CanvasGroup? group;

    public void SetActive(bool active)
    {
        checkmark?.SetActive(active);
        if (group is not null) group.Alpha = active ? 1f : DimmedAlpha;
    }

    /// <summary>A rounded day card with its label and a green tick badge, dimmed until <see cref="SetActive"/> says otherwise.</summary>
    public static StreakUI Build(RectTransform parent, string dayLabel, Vector2 position)
    {
        var card = ViewKit.Rounded(parent, "Day", new Vector2(180f, 220f), position, Palette.PanelFace, 36f);
        var marker = card.GameObject.AddComponent<StreakUI>();
        marker.group = card.GameObject.AddComponent<CanvasGroup>();
        ViewKit.Label(card.RectTransform, "Label", dayLabel, 40f, Palette.Ink, new Vector2(0f, 60f), new Vector2(170f, 60f), bold: true);
        var tick = ViewKit.Rounded(card.RectTransform, "Checkmark", new Vector2(96f), new Vector2(0f, -40f), Palette.SwitchOn, 48f);
        ViewKit.Bar(tick.RectTransform, new Vector2(16f, 34f), new Vector2(-14f, -6f), 45f, Palette.OnDark);
        ViewKit.Bar(tick.RectTransform, new Vector2(16f, 58f), new Vector2(10f, 4f), -35f, Palette.OnDark);
        marker.checkmark = tick.GameObject;
        marker.SetActive(false);
        return marker;
    }
}
