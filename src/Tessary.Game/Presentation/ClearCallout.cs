using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The words over a clear that took several lines or kept a streak going: pops in where the clear happened,
/// holds, then rises and fades. Never lower than <see cref="lowestWorldY"/>, so it does not cover the tray.
/// </summary>
public sealed class ClearCallout : Component
{
    private static readonly Vector2 Size = new(640f, 200f);

    public ShadowedText headline = null!;
    public ShadowedText detail = null!;
    public Flourish flourish = null!;
    public float lowestWorldY;

    /// <summary>What to call out: none for a single line outside a streak.</summary>
    public readonly record struct Words(string? Headline, string? Detail)
    {
        public bool IsEmpty => Headline is null && Detail is null;
    }

    /// <summary>Two or more lines at once get their word, a streak from 2 on its count; both may show together.</summary>
    public static Words TextFor(int lines, int streak)
    {
        string? headline = lines switch
        {
            2 => Localization.Lookup("CALLOUT_DOUBLE", "Double!"),
            3 => Localization.Lookup("CALLOUT_TRIPLE", "Triple!"),
            >= 4 => Wording.WithNumber(Localization.Lookup("CALLOUT_LINES", "{0} lines!"), lines),
            _ => null,
        };
        var detail = streak >= 2 ? Wording.WithNumber(Localization.Lookup("CALLOUT_STREAK", "Streak {0}"), streak) : null;
        return headline is null && detail is not null ? new Words(detail, null) : new Words(headline, detail);
    }

    public bool IsShowing => flourish.IsPlaying;

    public void Show(Words words, Vector3 worldPoint)
    {
        if (words.IsEmpty || Camera.Main is not { } camera) return;
        headline.Value = words.Headline ?? "";
        detail.Value = words.Detail ?? "";
        var canvas = GetComponentInParent<Canvas>();
        var floor = FollowWorldPoint.FromCanvasCentre(worldPoint with { Y = lowestWorldY }, camera, canvas);
        var at = FollowWorldPoint.FromCanvasCentre(worldPoint, camera, canvas);
        var halfWidth = Canvas.ReferenceResolution.X * 0.5f - Size.X * 0.5f;
        flourish.Play(new Vector2(Math.Clamp(at.X, -halfWidth, halfWidth), MathF.Max(at.Y, floor.Y + Size.Y * 0.5f)));
    }

    public static ClearCallout Build(RectTransform hud, float lowestWorldY)
    {
        var flourish = Flourish.Build(hud, "Clear Callout", Size);
        var rect = flourish.GetComponent<RectTransform>()!;
        var headline = ShadowedText.Build(rect, "Headline", 96f, Palette.OnDark, new Vector2(0f, 28f), new Vector2(Size.X, 120f));
        var detail = ShadowedText.Build(rect, "Detail", 58f, Palette.Energy, new Vector2(0f, -62f), new Vector2(Size.X, 70f));
        return rect.GameObject.AddComponent(new ClearCallout { headline = headline, detail = detail, flourish = flourish, lowestWorldY = lowestWorldY });
    }
}
