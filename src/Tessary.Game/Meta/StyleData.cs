using Tessary.Engine;

namespace Styles;

/// <summary>One stop set of the background gradient.</summary>
[Serializable]
public struct BackgroundColorSet
{
    public Color topColor;
    public Color middleColor;
    public Color bottomColor;
}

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

/// <summary>A style at run time; a locked one listens for its feat until the player record lists it.</summary>
public class Style
{
    public readonly StyleData data;
    public readonly StyleUnlockCondition? unlockCondition;
    public readonly string? unlockDescription;
    public readonly string description;

    public Style(StyleData data)
    {
        this.data = data;
        description = data.description;
        if (data.styleUnlockData is not { } unlockData || Tessary.PlayerDataManager.IsStyleUnlocked(data.id)) return;
        unlockCondition = StyleUnlockCondition.GetCondition(unlockData, UnlockStep);
        if (unlockCondition is null) return;
        // Kept before Init, which may already report the feat.
        unlockDescription = unlockData.UnlockDescription;
        unlockCondition.Init();
    }

    public StyleData Data => data;
    /// <summary>The feat in the player's language; "{0}" names the account service.</summary>
    public string? UnlockDescription => unlockDescription is null ? null
        : Tessary.Localization.Lookup(TextId("UNLOCK"), unlockDescription).Replace("{0}", Tessary.AccountSettings.Current.DisplayName, StringComparison.Ordinal);
    /// <summary>The style's line in the player's language; the designer's text where the table has none.</summary>
    public string Description => Tessary.Localization.Lookup(TextId("DESC"), description);

    /// <summary>The table's id of one of this style's texts: "STYLE_CLASSIC_DESC".</summary>
    private string TextId(string part) => "STYLE_" + data.id.ToUpperInvariant() + "_" + part;
    /// <summary>How far the player is towards the feat of a locked style; none when unlocked or not measured.</summary>
    public UnlockProgress? Progress => IsUnlocked ? null : unlockCondition?.Progress;

    public bool IsUnlocked => unlockCondition is null || Tessary.PlayerDataManager.IsStyleUnlocked(data.id);

    private void UnlockStep()
    {
        Tessary.PlayerDataManager.UnlockStyle(data.id);
        if (Tessary.StyleNotificationBar.Instance is { } bar) bar.ShowNotification(data.styleName);
    }
}
