using Tessary.Engine;

namespace Tessary;

/// <summary>The colours every screen of the game shares, so popups, bars and buttons read as one design.</summary>
public static class Palette
{
    public static readonly Color Backdrop = Hex("#0A0C1F9E");
    public static readonly Color PanelFace = Hex("#FFFFFF");
    public static readonly Color PanelShadow = Hex("#05081A59");
    public static readonly Color Ink = Hex("#2E3354");
    public static readonly Color SoftInk = Hex("#6A7090");
    public static readonly Color SwitchOff = Hex("#CDD2E0");
    public static readonly Color SwitchOn = Hex("#35C27A");
    public static readonly Color Energy = Hex("#FFC93C");
    public static readonly Color BarFace = Hex("#FFFFFF2E");
    public static readonly Color OnDark = Hex("#FFFFFF");
    /// <summary>Under large words drawn straight on the backdrop, so they read on light styles too.</summary>
    public static readonly Color TextShadow = Hex("#14173A8C");

    /// <summary>Face, lip (the darker edge below the face) and label colour of each button style.</summary>
    public static (Color face, Color lip, Color label) Of(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Hex("#4F7BFF"), Hex("#3557C7"), OnDark),
        ButtonStyle.Danger => (Hex("#FF5D6C"), Hex("#C93A4A"), OnDark),
        ButtonStyle.Positive => (Hex("#35C27A"), Hex("#23915A"), OnDark),
        _ => (Hex("#EEF1F8"), Hex("#C9CFE0"), Ink),
    };

    private static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var color) ? color : throw new ArgumentException($"Not a colour: {hex}", nameof(hex));
}
