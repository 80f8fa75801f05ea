/*
 * Names the service's achievement ids as compile-time constants, with no logic of its own.
 * AchievementsManager keys its items by each item's own androidId, which comes from the item data,
 * so editing a constant here does not by itself change the id an item reports under. An id has to
 * agree exactly in both places to mean the same achievement.
 */
namespace Ach;

/// <summary>The games service's id of every achievement, as issued by the service.</summary>
public static class GPGSIds
{
    /// <summary>
    /// Ids are compared ordinally, so case counts: if an item's id differed from the service's by
    /// one letter's case, LoadProgress would find no match and leave that item's progress as it
    /// was, without logging. Two items sharing an id are not both kept; the later one loaded is
    /// skipped with an error.
    /// </summary>
    public const string achievement_vigorous = "TSYQJGQeJUYgghkJPr";
    public const string achievement_student = "TSYGbTvcPtGce2F87H";
    public const string achievement_tranquility = "TSY3GIcOsvWeTUlqRB";
    public const string achievement_tessary_god = "TSYt9GbgPV3FeODabD";
    public const string achievement_omniscient = "TSYnKwPAZsVOqgVdb4";
    public const string achievement_six_of_a_kind = "TSYL9Utf3HWKh8KMiR";
    public const string achievement_it_was_intentional = "TSYCzEYJpyXyzksqNY";
    public const string achievement_apprentice = "TSYEPk0BuJaRqB3odC";
    public const string achievement_unlocked_potential = "TSYjTeScUKjFk4pkGQ";
    public const string achievement_tenacious = "TSYS3uuzaCHB8F7Jk8";
    public const string achievement_friends_list_with_benefits = "TSYeMFQkA5G2iHoaJO";
    public const string achievement_welcome_to_the_dojo = "TSYCVGV7hMROqStlIk";
    public const string achievement_lift_off = "TSYOacXd62C37ueTiT";
    public const string achievement_astute = "TSY3rWf6qbsbQpun1c";
    public const string achievement_relentless = "TSYX4DywcTARPaxzLJ";
    public const string achievement_neurons_firing = "TSYgNtVioSlk9jmvML";
    public const string achievement_thrifty = "TSYvSDXyjOlwJkq9Ti";
    public const string achievement_sagacious = "TSYTgtBAiDngspffIr";
    public const string achievement_expert = "TSY1opJztKmKSOOhpx";
    public const string achievement_enlightenment = "TSY5Jnr8tcfSCYbbNv";
    public const string achievement_trifecta = "TSYqWcBnCQ0dXmA1ev";
    public const string achievement_steadfast = "TSY8qvShNZeMiWqReM";
    public const string achievement_full_of_eight = "TSY7XtVbkha8GsolBf";
    public const string achievement_master = "TSYeqfJR80gR6B4t5H";
    public const string achievement_clean_slate = "TSYFkkDnJu2o3xCgrp";
    public const string achievement_baby_steps = "TSYxWNeikaoMp4otcm";
    public const string achievement_marathon = "TSYEukwjkytg3u56zw";
    public const string achievement_resolute = "TSYeqtUduPJBXsSJZd";
}
