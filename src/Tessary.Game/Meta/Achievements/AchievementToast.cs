using System.Collections;
using System.Numerics;
using Alg;
using Tessary;
using Tessary.Engine;

namespace Ach;

/// <summary>
/// The note at the top of the screen when an achievement is earned (its medal and name) or a friend's news
/// arrives: it slides down, stays a moment and goes. Notes that arrive together wait their turn, first come
/// first shown; they stay on screen across scene changes and above popups.
/// </summary>
public sealed class AchievementToast : Singleton<AchievementToast>
{
    /// <summary>Above the popups, as the platform's own notes are.</summary>
    public const int SortOrder = ViewKit.PopupSortOrder + 50;

    private static readonly Vector2 Size = new(900f, 140f);
    /// <summary>Just under the top edge, clear of the score below the bar.</summary>
    private const float ShownY = -92f;

    public const string AchievementHeadingId = "ACH_TOAST_HEADING";

    private readonly record struct Note(string HeadingId, string Line, bool WithMedal);

    private readonly Queue<Note> _waiting = new();
    private bool _waitingForBanner;
    private Flourish _flourish = null!;
    private LocalizedText _heading = null!;
    private Text _title = null!;
    private Image _medal = null!;

    /// <summary>The line of the note on screen now; none between notes.</summary>
    public string? Showing { get; private set; }

    public int Waiting => _waiting.Count;
    public float SecondsPerNote => _flourish.Duration;

    /// <summary>Shows the note now, or after those already waiting.</summary>
    public void Announce(AchievementRow achievement) => Announce(new Note(AchievementHeadingId, achievement.Title, WithMedal: true));

    /// <summary>A note without a medal: the localized heading <paramref name="headingId"/> over <paramref name="line"/>.</summary>
    public void Announce(string headingId, string line) => Announce(new Note(headingId, line, WithMedal: false));

    private void Announce(Note note)
    {
        _waiting.Enqueue(note);
        if (Showing is null && !_waitingForBanner) ShowNext();
    }

    private void ShowNext()
    {
        Showing = null;
        if (_waiting.Count == 0) return;
        // A style unlocked by the same move has its banner in this place: the note follows it.
        if (BannerOnScreen())
        {
            _waitingForBanner = true;
            StartCoroutine(AfterTheBanner());
            return;
        }
        var next = _waiting.Dequeue();
        Showing = next.Line;
        _title.Value = next.Line;
        _heading._id = next.HeadingId;
        _heading.Refresh();
        _medal.GameObject.SetActive(next.WithMedal);
        PlaceText(next.WithMedal);
        _flourish.Play(new Vector2(0f, ShownY));
    }

    private static bool BannerOnScreen() => StyleNotificationBar.Instance is { IsShowing: true };

    private IEnumerator AfterTheBanner()
    {
        yield return new WaitUntil(static () => !BannerOnScreen());
        _waitingForBanner = false;
        ShowNext();
    }

    protected override void Init()
    {
        var root = GameObject.AddComponent<RectTransform>();
        root.Stretch();
        GameObject.AddComponent<Canvas>().SortOrder = SortOrder;
        var area = ViewKit.Element(root, "Top", Vector2.Zero);
        area.AnchorMin = new Vector2(0.5f, 1f);
        area.AnchorMax = new Vector2(0.5f, 1f);

        _flourish = Flourish.Build(area, "Achievement Toast", Size);
        _flourish.enterSeconds = 0.45f;
        _flourish.holdSeconds = 2.2f;
        _flourish.exitSeconds = 0.4f;
        _flourish.enterScale = 1f;
        _flourish.enterOffset = new Vector2(0f, 320f);
        _flourish.exitOffset = new Vector2(0f, 60f);
        _flourish.Finished += ShowNext;
        var toast = _flourish.GetComponent<RectTransform>()!;
        ViewKit.Rounded(toast, "Shadow", Size, new Vector2(0f, -10f), Palette.PanelShadow, Size.Y / 2f).RaycastTarget = false;
        ViewKit.Rounded(toast, "Face", Size, Vector2.Zero, Palette.PanelFace, Size.Y / 2f).RaycastTarget = false;
        _medal = AchievementsPopup.Medal(toast, 100f, new Vector2(-Size.X / 2f + 80f, 0f), achieved: true);
        _heading = ViewKit.Label(toast, "Heading", "", 30f, Palette.SoftInk, new Vector2(0f, 26f), new Vector2(0f, 44f),
            alignment: TextAnchor.MiddleLeft).Localize(AchievementHeadingId).GetComponent<LocalizedText>()!;
        // Room for a second line under the heading: a friend's news may take two.
        _title = ViewKit.Label(toast, "Name", "", 46f, Palette.Ink, new Vector2(0f, -24f), new Vector2(0f, 80f), bold: true,
            alignment: TextAnchor.MiddleLeft);
        // A friend's name is theirs to choose: a word of it too long for the toast is cut short.
        _title.Ellipsis = true;
        PlaceText(withMedal: true);
        base.Init();
    }

    /// <summary>The texts start after the medal, or where the medal would be when a note has none.</summary>
    private void PlaceText(bool withMedal)
    {
        var left = withMedal ? 155f : 60f;
        var width = Size.X - left - 60f;
        var centre = -Size.X / 2f + left + width / 2f;
        foreach (var text in (ReadOnlySpan<RectTransform>)[_heading.GetComponent<RectTransform>()!, _title.GetComponent<RectTransform>()!])
        {
            text.AnchoredPosition = new Vector2(centre, text.AnchoredPosition.Y);
            text.SizeDelta = new Vector2(width, text.SizeDelta.Y);
        }
    }
}
