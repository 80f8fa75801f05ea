using Tessary.Engine;

namespace Styles;

/// <summary>A colour theme of the whole game, one designer data item per style under "Styles".</summary>
[Serializable]
public class StyleData
{
    public int index;
    public string id = "";
    public string styleName = "";
    public string description = "";
    public Color[] colorsByLayer = [];
    public BackgroundColorSet[] backgroundColors = [];
    public Color boardTileColor1;
    public Color boardTileColor2;
    /// <summary>Resource path of the picture shown in the style's row, or empty.</summary>
    public string styleIcon = "";
    public string styleBackground = "";
    /// <summary>The feat that unlocks the style; none means available from the start.</summary>
    public StyleUnlockData? styleUnlockData;

    public int Index => index;
    public string ID => id;
    public string StyleName => styleName;
    public string Description => description;
    /// <summary>A fresh copy on every read: consumers may keep or alter it without touching the style.</summary>
    public Color[] ColorsByLayer => (Color[])colorsByLayer.Clone();
    public BackgroundColorSet[] BackgroundColors => (BackgroundColorSet[])backgroundColors.Clone();
    public Color BoardTileColor1 => boardTileColor1;
    public Color BoardTileColor2 => boardTileColor2;
    public Sprite? StyleIcon => string.IsNullOrEmpty(styleIcon) ? null : new Sprite(styleIcon);
    public Sprite? StyleBackground => string.IsNullOrEmpty(styleBackground) ? null : new Sprite(styleBackground);
    public StyleUnlockData? StyleUnlockData => styleUnlockData;

    /// <summary>What makes the style unusable, or null when it is complete.</summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(id)) return "it has no id";
        if (colorsByLayer is not { Length: > 0 }) return "it has no layer colours";
        if (backgroundColors is not { Length: >= 2 }) return "it needs at least two background colour sets";
        return null;
    }
}
