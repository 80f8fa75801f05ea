using Tessary;

namespace Ach;

/// <summary>One line of the achievements screen.</summary>
public readonly record struct AchievementRow(string Title, string Description, float Percent)
{
    public bool IsAchieved => Percent >= BaseAch.Achieved;

    /// <summary>The row of <paramref name="item"/> in the player's language, at <paramref name="percent"/>.</summary>
    public static AchievementRow Of(BaseAch item, float percent) =>
        new(Localization.Lookup(item.TitleId, item.name), Localization.Lookup(item.DescriptionId), Math.Clamp(percent, 0f, BaseAch.Achieved));
}
