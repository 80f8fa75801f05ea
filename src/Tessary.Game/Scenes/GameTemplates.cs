/*
 * Ties each popup's resource path to the method that builds its template, so that a scene can ask
 * for a popup by path alone. GameScenes.Register runs this ahead of its scene registrations, and a
 * scene builder then gets a template through Resources.LoadTemplate.
 */
using Tessary.Engine;

namespace Tessary;

/// <summary>Every view template the game loads by resource path, registered with a runtime before the first frame.</summary>
public static class GameTemplates
{
    /// <summary>
    /// The builders are handed over as method references and not called here. Registration and
    /// lookup meet only through the ResourcePath constant, so both sides should keep using it
    /// rather than a copied string.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        var templates = runtime.Templates;
        templates.Register(YesNoPopup.ResourcePath, YesNoPopup.BuildTemplate);
        templates.Register(LoadingPopup.ResourcePath, LoadingPopup.BuildTemplate);
        templates.Register(SettingsPopup.ResourcePath, SettingsPopup.BuildTemplate);
        templates.Register(RateUsPopup.ResourcePath, RateUsPopup.BuildTemplate);
        templates.Register(FBConnectPopupController.ResourcePath, FBConnectPopupController.BuildTemplate);
        templates.Register(SponsorPopup.ResourcePath, SponsorPopup.BuildTemplate);
        templates.Register(UndoReminderPopup.ResourcePath, UndoReminderPopup.BuildTemplate);
        templates.Register(AcceleratorReminderPopup.ResourcePath, AcceleratorReminderPopup.BuildTemplate);
        // GameplayIsoScene.Build loads this path while filling in its GameManager, along with
        // those of ConfirmationEndPopup and SettingsPopup, so these three entries belong before
        // any play scene is built.
        templates.Register(GameOverPopup.ResourcePath, GameOverPopup.BuildTemplate);
        templates.Register(FacebookPopup.ResourcePath, FacebookPopup.BuildTemplate);
        templates.Register(LeaderboardPopup.ResourcePath, LeaderboardPopup.BuildTemplate);
        templates.Register(FriendsPopup.ResourcePath, FriendsPopup.BuildTemplate);
        templates.Register(ConfirmationEndPopup.ResourcePath, ConfirmationEndPopup.BuildTemplate);
        templates.Register(StyleChangePopup.ResourcePath, StyleChangePopup.BuildTemplate);
        templates.Register(Ach.AchievementsPopup.ResourcePath, Ach.AchievementsPopup.BuildTemplate);
    }
}
