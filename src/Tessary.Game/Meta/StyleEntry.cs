using System.Numerics;
using Styles;
using Tessary.Engine;

namespace Tessary;

/// <summary>One style's row: a preview of its colours, its name and text, and select, selected or locked.</summary>
public sealed class StyleEntry : Component
{
    public const float Height = 240f;
    private const int PreviewLayers = 5;
    private static readonly Color Card = new(0.955f, 0.962f, 0.985f);
    private static readonly Color Locked = new(0.62f, 0.65f, 0.75f);

    public Text styleName = null!;
    public Text description = null!;
    public Image styleIcon = null!;
    public Image background = null!;
    public Image selectedIcon = null!;
    public Button selectButton = null!;
    public Button watchVidBtn = null!;
    /// <summary>Shown while the style is still locked.</summary>
    public Image lockIcon = null!;
    /// <summary>The layer colours drawn over the background when the style has no icon picture.</summary>
    public Image[] layerSwatches = [];
    /// <summary>How far the player is towards a locked style's feat ("1,240 / 1,500"), with its bar; hidden when not known.</summary>
    public Text progressText = null!;
    public Image progressTrack = null!;
    public Image progressFill = null!;
    public Style style = null!;
    public Action<Style>? styleSelectedCallback;

    public void Init(Style style, Action<Style> styleSelectedCallback)
    {
        this.style = style;
        this.styleSelectedCallback = styleSelectedCallback;
        var data = style.Data;
        styleName.Value = data.StyleName;
        ShowPreview(data);
        description.Value = style.IsUnlocked ? style.Description : style.UnlockDescription ?? style.Description;
        selectButton.OnClick.AddListener(Select);
        ShowProgress(style.Progress);
        SetupSelected();
    }

    /// <summary>The feat's count so far against its target, in the player's way of writing numbers, and a bar of it.</summary>
    private void ShowProgress(UnlockProgress? progress)
    {
        var shown = progress is { Target: > 0 };
        progressText.GameObject.SetActive(shown);
        progressTrack.GameObject.SetActive(shown);
        if (progress is not { Target: > 0 } known) return;
        progressText.Value = string.Format(NumberCulture.Current, "{0:N0} / {1:N0}", Math.Min(known.Current, known.Target), known.Target);
        var share = Math.Clamp(known.Current / (float)known.Target, 0f, 1f);
        var track = progressTrack.RectTransform.SizeDelta;
        var filled = MathF.Max(track.X * share, track.Y);
        progressFill.GameObject.SetActive(share > 0f);
        // Grows from the track's left end.
        progressFill.RectTransform.SizeDelta = new Vector2(filled, track.Y);
        progressFill.RectTransform.AnchoredPosition = new Vector2((filled - track.X) * 0.5f, 0f);
    }

    /// <summary>The selected row shows its mark, the others their select button, locked rows their lock.</summary>
    public void SetupSelected()
    {
        var selected = StyleManager.SelectedStyle == style;
        var unlocked = style.IsUnlocked;
        selectedIcon.GameObject.SetActive(selected);
        selectButton.GameObject.SetActive(!selected && unlocked);
        lockIcon.GameObject.SetActive(!unlocked);
        // A machine without a video service cannot pay out the offer, so it is not made.
        watchVidBtn.GameObject.SetActive(!unlocked && style.Data.ID == StyleChangePopup.VideoStyleId && Ads.HasRewardedVideoService);
    }

    /// <summary>After the video paid out: the offered style's row opens up; every other row stays as it is.</summary>
    public void Unlock()
    {
        if (style.Data.ID != StyleChangePopup.VideoStyleId) return;
        watchVidBtn.GameObject.SetActive(false);
        lockIcon.GameObject.SetActive(false);
        progressText.GameObject.SetActive(false);
        progressTrack.GameObject.SetActive(false);
        selectButton.GameObject.SetActive(true);
        description.Value = Localization.Lookup("STYLE_VIDEO_UNLOCKED_QUOTE");
    }

    /// <summary>The offered row says that no video can be shown now, and stops offering one.</summary>
    public void ShowVideoUnavailable()
    {
        if (!watchVidBtn.GameObject.ActiveSelf) return;
        watchVidBtn.Interactable = false;
        watchVidBtn.GetComponentInChildren<Text>()!.Value = Localization.Lookup("STYLE_NO_VIDEO");
    }

    /// <summary>The style's pictures when it has them, otherwise its own colours: backdrop gradient and block layers.</summary>
    private void ShowPreview(StyleData data)
    {
        var sets = data.BackgroundColors;
        background.Sprite = data.StyleBackground;
        background.Color = background.Sprite is null && sets.Length > 0 ? sets[0].middleColor : Color.white;
        styleIcon.Sprite = data.StyleIcon;
        styleIcon.GameObject.SetActive(styleIcon.Sprite is not null);
        var layers = data.ColorsByLayer;
        for (var i = 0; i < layerSwatches.Length; i++)
        {
            var shown = styleIcon.Sprite is null && i < layers.Length;
            layerSwatches[i].GameObject.SetActive(shown);
            if (shown) layerSwatches[i].Color = layers[i];
        }
    }

    private void Select() => styleSelectedCallback?.Invoke(style);

    internal static StyleEntry Build(Transform parent)
    {
        var row = ViewKit.Rounded(parent.GetComponent<RectTransform>()!, "Style Row", new Vector2(880f, Height), Vector2.Zero, Card, 40f).RectTransform;

        var previewSize = new Vector2(200f, 200f);
        var previewAt = new Vector2(-320f, 0f);
        var background = ViewKit.Rounded(row, "Background", previewSize, previewAt, Color.white, 34f);
        background.RaycastTarget = false;
        var icon = ViewKit.Rounded(background.RectTransform, "Icon", new Vector2(150f), Vector2.Zero, Color.white, 0f);
        icon.RaycastTarget = false;
        // A stack of blocks seen from the side, bottom layer at the bottom.
        var swatches = new Image[PreviewLayers];
        for (var i = 0; i < PreviewLayers; i++)
        {
            swatches[i] = ViewKit.Rounded(background.RectTransform, $"Layer {i}", new Vector2(110f, 26f), new Vector2(0f, -64f + i * 32f), Color.white, 8f);
            swatches[i].RaycastTarget = false;
        }

        var name = ViewKit.Label(row, "Name", "", 50f, Palette.Ink, new Vector2(30f, 58f), new Vector2(380f, 70f), bold: true, alignment: TextAnchor.MiddleLeft);
        var text = ViewKit.Label(row, "Description", "", 34f, Palette.SoftInk, new Vector2(30f, -22f), new Vector2(380f, 84f), alignment: TextAnchor.UpperLeft);
        var progress = ViewKit.Label(row, "Progress", "", 30f, Palette.Ink, new Vector2(30f, -80f), new Vector2(380f, 36f), bold: true,
            alignment: TextAnchor.MiddleLeft);
        var track = ViewKit.Rounded(row, "ProgressTrack", new Vector2(380f, 14f), new Vector2(30f, -106f), Palette.SwitchOff, 7f);
        track.RaycastTarget = false;
        var fill = ViewKit.Rounded(track.RectTransform, "Fill", new Vector2(14f, 14f), Vector2.Zero, Palette.Of(ButtonStyle.Primary).face, 7f);
        fill.RaycastTarget = false;

        var buttonAt = new Vector2(320f, 0f);
        var select = ViewKit.Button(row, "SelectButton", "", ButtonStyle.Primary, buttonAt, new Vector2(200f, 110f)).Localize("STYLE_SELECT");
        select.GetComponentInChildren<Text>()!.FontSize = 44f;
        var watch = ViewKit.Button(row, "WatchVideoButton", "", ButtonStyle.Positive, buttonAt + new Vector2(0f, -50f), new Vector2(200f, 100f)).Localize("STYLE_WATCH_VIDEO");
        watch.GetComponentInChildren<Text>()!.FontSize = 34f;

        var selected = ViewKit.Rounded(row, "SelectedIcon", new Vector2(110f), buttonAt, Palette.SwitchOn, 55f);
        selected.RaycastTarget = false;
        ViewKit.Bar(selected.RectTransform, new Vector2(36f, 14f), new Vector2(-16f, -6f), -45f, Palette.OnDark);
        ViewKit.Bar(selected.RectTransform, new Vector2(64f, 14f), new Vector2(10f, 4f), 50f, Palette.OnDark);

        var padlock = BuildLock(row, buttonAt + new Vector2(0f, 50f));
        var entry = row.GameObject.AddComponent(new StyleEntry
        {
            styleName = name,
            description = text,
            styleIcon = icon,
            background = background,
            selectedIcon = selected,
            selectButton = select,
            watchVidBtn = watch,
            lockIcon = padlock,
            layerSwatches = swatches,
            progressText = progress,
            progressTrack = track,
            progressFill = fill,
        });
        return entry;
    }

    /// <summary>A padlock: a ring for the shackle behind a rounded body with a keyhole.</summary>
    private static Image BuildLock(RectTransform row, Vector2 position)
    {
        var holder = ViewKit.Rounded(row, "LockIcon", new Vector2(80f, 90f), position, Color.clear, 0f);
        holder.RaycastTarget = false;
        var shackle = ViewKit.Rounded(holder.RectTransform, "Shackle", new Vector2(50f, 60f), new Vector2(0f, 18f), Color.clear, 25f);
        shackle.OutlineColor = Locked;
        shackle.OutlineWidth = 10f;
        shackle.RaycastTarget = false;
        var body = ViewKit.Rounded(holder.RectTransform, "Body", new Vector2(76f, 56f), new Vector2(0f, -16f), Locked, 12f);
        body.RaycastTarget = false;
        ViewKit.Rounded(body.RectTransform, "Keyhole", new Vector2(12f, 22f), Vector2.Zero, Card, 6f).RaycastTarget = false;
        return holder;
    }
}
