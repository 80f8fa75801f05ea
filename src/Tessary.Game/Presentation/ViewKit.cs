using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Builders of the game's interface pieces (panels, titles, labels, buttons, switches, popups) in one
/// look. Positions and sizes are reference pixels of the 1080 x 1920 screen, measured from the centre of
/// the parent unless an anchor says otherwise.
/// </summary>
public static class ViewKit
{
    /// <summary>Popups draw above the screens they cover when they stand alone at the scene root.</summary>
    public const int PopupSortOrder = 100;

    public const string SwitchParameter = "IsOn";

    public static readonly Vector2 ButtonSize = new(560f, 150f);

    private const float PanelRadius = 56f;
    private const float ButtonRadius = 44f;
    private const float ButtonLip = 12f;
    private const float ShadowDrop = 18f;

    public static RectTransform Element(RectTransform parent, string name, Vector2 size, Vector2 position = default)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Fill(RectTransform parent, string name)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch();
        return rect;
    }

    /// <summary>A filled rectangle; a radius of half the smaller side makes a pill or a circle.</summary>
    public static Image Rounded(RectTransform parent, string name, Vector2 size, Vector2 position, Color color, float radius)
    {
        var image = Element(parent, name, size, position).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A round badge with a number on it and a white-ish rim, that the pointer passes through.</summary>
    public static Image Coin(RectTransform parent, string name, float diameter, Color face, Color rim, out Text amount)
    {
        var coin = Rounded(parent, name, new Vector2(diameter), Vector2.Zero, face, diameter / 2f);
        coin.OutlineColor = rim;
        coin.OutlineWidth = 5f;
        coin.RaycastTarget = false;
        amount = Label(coin.RectTransform, "Amount", "0", diameter * 0.6f, Palette.Ink, Vector2.Zero, new Vector2(diameter), bold: true);
        return coin;
    }

    /// <summary>A thin rounded bar turned by <paramref name="degrees"/> (counter-clockwise): strokes of drawn icons.</summary>
    public static Image Bar(RectTransform parent, Vector2 size, Vector2 position, float degrees, Color color)
    {
        var bar = Rounded(parent, "Bar", size, position, color, MathF.Min(size.X, size.Y) * 0.5f);
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>
    /// How small a label may set its text, against its size, where a translation is too long for its box:
    /// smaller still would no longer read, and the box must grow instead.
    /// </summary>
    public const float LeastTextScale = 0.7f;

    /// <summary>Room between a panel's title and its close button.</summary>
    private const float TitleClearance = 16f;

    /// <summary>Room between a button's edge and its label, so no wording runs up against the edge.</summary>
    private const float ButtonLabelMargin = 32f;

    /// <summary>Text that the pointer passes through, wrapped to its width, set smaller where it does not fit.</summary>
    public static Text Label(RectTransform parent, string name, string text, float fontSize, Color color, Vector2 position, Vector2 size,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Element(parent, name, size, position).GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.Wrap = true;
        label.LeastSizeScale = LeastTextScale;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The heading across the top of a panel.</summary>
    public static Text Title(RectTransform panel, string text)
    {
        var size = panel.SizeDelta;
        return Label(panel, "Title", text, 76f, Palette.Ink, new Vector2(0f, size.Y * 0.5f - 120f), new Vector2(size.X - 100f, 110f), bold: true);
    }

    /// <summary>Explaining text under a panel's title, its top edge <paramref name="top"/> below the panel's top.</summary>
    public static Text Body(RectTransform panel, string text, float top, float height)
    {
        var size = panel.SizeDelta;
        return Label(panel, "Body", text, 48f, Palette.SoftInk, new Vector2(0f, size.Y * 0.5f - top - height * 0.5f),
            new Vector2(size.X - 140f, height));
    }

    /// <summary>A raised rounded button with a label; it darkens and shrinks a little while pressed.</summary>
    public static Button Button(RectTransform parent, string name, string text, ButtonStyle style, Vector2 position, Vector2? size = null)
    {
        var button = RaisedButton(parent, name, style, position, size ?? ButtonSize, ButtonRadius, out var face);
        Label(face.RectTransform, "Label", text, 56f, Palette.Of(style).label, Vector2.Zero,
            face.RectTransform.SizeDelta - new Vector2(2f * ButtonLabelMargin, 0f), bold: true);
        return button;
    }

    /// <summary>A round raised button for an icon; draw the icon on <see cref="Selectable.TargetGraphic"/>'s rectangle.</summary>
    public static Button RoundButton(RectTransform parent, string name, ButtonStyle style, Vector2 position, float diameter) =>
        RaisedButton(parent, name, style, position, new Vector2(diameter), diameter * 0.5f, out _);

    /// <summary>
    /// The round close button with its cross, at <paramref name="position"/> on the panel. The panel's title,
    /// centred, is narrowed to keep clear of it, so a long title wraps or shrinks rather than run under it.
    /// </summary>
    public static Button CloseButton(RectTransform panel, Vector2 position)
    {
        const float diameter = 110f;
        if (panel.Transform.Find("Title")?.GetComponent<RectTransform>() is { } title
            && MathF.Abs(title.AnchoredPosition.Y - position.Y) < (title.SizeDelta.Y + diameter) * 0.5f)
        {
            var room = 2f * (MathF.Abs(position.X - title.AnchoredPosition.X) - diameter * 0.5f - TitleClearance);
            if (room < title.SizeDelta.X) title.SizeDelta = title.SizeDelta with { X = room };
        }
        var button = RoundButton(panel, "CloseButton", ButtonStyle.Secondary, position, diameter);
        CrossIcon(button.TargetGraphic!.RectTransform, 54f, Palette.Ink);
        button.IsCancel = true;
        return button;
    }

    /// <summary>A list of rows scrolling up and down in its own area; drags that start between rows still scroll.</summary>
    public static ScrollList ScrollingRows(RectTransform parent, Vector2 size, Vector2 position, float spacing, float paddingTop, float paddingBottom)
    {
        var viewport = Element(parent, "List", size, position);
        viewport.GameObject.AddComponent<Image>().Color = Color.clear;
        var list = viewport.GameObject.AddComponent<ScrollList>();
        var content = RectTransform.Create("Rows", viewport);
        var layout = content.GameObject.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.PaddingTop = paddingTop;
        layout.PaddingBottom = paddingBottom;
        list.Content = content;
        return list;
    }

    /// <summary>
    /// A ring of <paramref name="dotCount"/> dots, <paramref name="diameter"/> across, fading behind the leading
    /// one, so that turning the returned image reads as motion. It takes no presses.
    /// </summary>
    public static Image DotWheel(RectTransform parent, string name, float diameter, int dotCount, float dotSize, Color color)
    {
        var wheel = Rounded(parent, name, new Vector2(diameter), Vector2.Zero, Color.clear, 0f);
        wheel.RaycastTarget = false;
        var radius = (diameter - dotSize) * 0.5f;
        for (var i = 0; i < dotCount; i++)
        {
            var angle = MathF.PI * 0.5f + i * MathF.Tau / dotCount;
            var dot = Rounded(wheel.RectTransform, "Dot", new Vector2(dotSize), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius,
                color.WithAlpha(color.a * (1f - i / (float)dotCount * 0.85f)), dotSize * 0.5f);
            dot.RaycastTarget = false;
        }
        return wheel;
    }

    /// <summary>The two strokes of a close cross, centred on <paramref name="parent"/>.</summary>
    public static void CrossIcon(RectTransform parent, float length, Color color)
    {
        var stroke = new Vector2(length, length * 0.2f);
        Bar(parent, stroke, Vector2.Zero, 45f, color);
        Bar(parent, stroke, Vector2.Zero, -45f, color);
    }

    /// <summary>A check mark about <paramref name="size"/> across, centred on <paramref name="parent"/>.</summary>
    public static void CheckIcon(RectTransform parent, float size, Color color)
    {
        var thickness = size * 0.18f;
        Bar(parent, new Vector2(size * 0.42f, thickness), new Vector2(-0.24f, -0.11f) * size, -45f, color);
        Bar(parent, new Vector2(size * 0.78f, thickness), new Vector2(0.16f, 0.02f) * size, 45f, color);
    }

    /// <summary>
    /// A labelled on/off switch across <paramref name="width"/>: pressing anywhere on the row flips it, and
    /// its knob slides over while the track turns green, through the row's animator.
    /// </summary>
    public static Toggle Switch(RectTransform parent, string name, string label, Vector2 position, float width)
    {
        var trackSize = new Vector2(150f, 86f);
        var row = Element(parent, name, new Vector2(width, 110f), position);
        var hitArea = row.GameObject.AddComponent<Image>();
        hitArea.Color = Color.clear;
        Label(row, "Label", label, 46f, Palette.Ink, new Vector2(-trackSize.X * 0.5f - 20f, 0f), new Vector2(width - trackSize.X - 40f, 110f),
            alignment: TextAnchor.MiddleLeft);
        var track = Rounded(row, "Track", trackSize, new Vector2((width - trackSize.X) * 0.5f, 0f), Palette.SwitchOff, trackSize.Y * 0.5f);
        var knobTravel = (trackSize.X - trackSize.Y) * 0.5f;
        var knob = Rounded(track.RectTransform, "Knob", new Vector2(trackSize.Y - 16f), new Vector2(-knobTravel, 0f), Palette.PanelFace,
            (trackSize.Y - 16f) * 0.5f);

        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        row.GameObject.AddComponent<Animator>();
        var animated = row.GameObject.AddComponent(new ToggleAnimated { parameterName = SwitchParameter });
        toggle.OnValueChanged.AddListener(animated.ChangeValue);
        row.GameObject.AddComponent(new AnimatorBoolTween
        {
            Parameter = SwitchParameter,
            Duration = 0.18f,
            Apply = blend =>
            {
                track.Color = Color.Lerp(Palette.SwitchOff, Palette.SwitchOn, blend);
                knob.RectTransform.AnchoredPosition = new Vector2(float.Lerp(-knobTravel, knobTravel, blend), 0f);
            },
        });
        return toggle;
    }

    /// <summary>
    /// A popup: a dimmed backdrop over the whole screen that takes the pointer, a rounded panel with a soft
    /// shadow, an optional title, and the entrance and exit of <see cref="PopupView"/>. The popup's own
    /// component goes on <see cref="PopupParts.Root"/>, its content on <see cref="PopupParts.Panel"/>.
    /// </summary>
    public static PopupParts Popup(string name, Vector2 panelSize, string? title = null)
    {
        var root = new GameObject(name);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.Stretch();
        // Wherever a popup is placed, it stays above the screen it opens over.
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = PopupSortOrder;
        canvas.OverrideSorting = true;
        var backdrop = Fill(rootRect, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = Palette.Backdrop;

        var panel = Element(rootRect, "Panel", panelSize);
        var panelGroup = panel.GameObject.AddComponent<CanvasGroup>();
        Rounded(panel, "Shadow", panelSize, new Vector2(0f, -ShadowDrop), Palette.PanelShadow, PanelRadius);
        var face = Rounded(panel, "Face", panelSize, Vector2.Zero, Palette.PanelFace, PanelRadius).RectTransform;
        if (title is not null) Title(face, title);

        root.AddComponent<Animator>();
        root.AddComponent<PopupView>().Bind(backdrop, panel, panelGroup);
        return new PopupParts(root, face);
    }

    private static Button RaisedButton(RectTransform parent, string name, ButtonStyle style, Vector2 position, Vector2 size, float radius, out Image face)
    {
        var (faceColor, lipColor, _) = Palette.Of(style);
        var root = Element(parent, name, size, position);
        Rounded(root, "Lip", size, new Vector2(0f, -ButtonLip), lipColor, radius);
        face = Rounded(root, "Face", size, Vector2.Zero, faceColor, radius);
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Look = PressedLook.ColorTint | PressedLook.Scale;
        button.HoverColor = new Color(0.95f, 0.95f, 0.95f);
        button.PressedColor = new Color(0.84f, 0.84f, 0.86f);
        button.PressedScale = 0.94f;
        root.GameObject.AddComponent(new ButtonAudio { buttonAudio = GameSounds.Button });
        return button;
    }
}
