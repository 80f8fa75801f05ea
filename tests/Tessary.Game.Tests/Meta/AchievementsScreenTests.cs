/*
 * Checks the shipped achievement assets and the screen that lists them, using the real game scenes
 * on a headless host. The first test compares the assets with the id constants in GPGSIds and with
 * the localization table; the second taps through the main menu as a player would. Frames must be
 * stepped after each scene load or tap before the result can be read.
 */
using System.Reflection;
using Ach;
using Events;
using Tessary.Engine;

namespace Tessary.Game.Tests.Meta;

public sealed class AchievementsScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new(screenSize: new Vector2Int(540, 960));

    public AchievementsScreenTests()
    {
        _host.Runtime.Logger.Output = null;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void The_shipped_achievements_use_every_service_id_once_and_have_texts_in_each_filled_language()
    {
        var items = Tessary.Engine.Resources.LoadAll<BaseAch>(AchievementsManager.AchievementsFolder);
        // Reads the ids by reflection, so a constant added to GPGSIds without a matching asset
        // fails the test.
        var serviceIds = typeof(GPGSIds).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!).ToList();

        Assert.Equal(28, items.Count);
        // Comparing both sorted lists in full catches a missing id, an extra one and one used
        // twice.
        Assert.Equal(serviceIds.Order(), items.Select(i => i.AchId).Order());
        Assert.All(serviceIds, id => Assert.Equal(18, id.Length));
        // Ties the asset's name to the constant's name; Single also throws if two constants share
        // an id.
        Assert.All(items, item => Assert.Equal("achievement_" + item.name, typeof(GPGSIds).GetFields().Single(f => (string)f.GetValue(null)! == item.AchId).Name));
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.German, SystemLanguage.Italian, SystemLanguage.French, SystemLanguage.Vietnamese, SystemLanguage.Russian })
        {
            LocalizationManager.Instance!.language = language;
            Assert.All(items, item =>
            {
                Assert.NotEqual("", Localization.Lookup(item.TitleId));
                Assert.NotEqual("", Localization.Lookup(item.DescriptionId));
            });
        }
    }

    [Fact]
    public void The_menu_button_opens_the_screen_with_a_row_per_achievement_and_gives_the_menu_back()
    {
        GameScenes.Register(_host.Runtime);
        _host.Runtime.LoadSceneImmediately(GameScenes.MainMenu);
        _host.Step(2);
        var pointer = new ScriptedPointer(_host);
        var button = _host.Runtime.RootObjects.Select(root => root.Transform.Find(MainMenuScene.TrophiesButtonName)).Single(found => found is not null)!;
        Assert.NotNull(AchievementsManager.Instance);
        // The manager must exist before this message, since it is what listens. One high score
        // completes exactly one achievement, which is the 1 expected among the rows below.
        EventAggregator.Publish(new NewHighscoreMessage());

        pointer.Tap(button.GameObject.GetComponent<RectTransform>()!);
        _host.Step(30);

        var screen = _host.Runtime.RootObjects.Select(root => root.GetComponentInChildren<AchievementsPopup>()).Single(found => found is not null)!;
        var rows = screen.list!.Content!.Transform;
        Assert.Equal(28, rows.ChildCount);
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.Null(LoadingPopup.Instance);
        // A row counts as achieved when its medal has a "Bar" child; the other rows lack it.
        var achieved = Enumerable.Range(0, rows.ChildCount).Count(i => rows.GetChild(i).Find("Medal")!.Find("Bar") is not null);
        Assert.Equal(1, achieved);

        pointer.Tap(screen.closeButton!.GetComponent<RectTransform>()!);
        _host.Step(30);
        // The popup must be destroyed by now, not just hidden.
        Assert.False(screen.IsAlive());
    }
}
