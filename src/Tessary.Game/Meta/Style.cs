namespace Styles;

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
