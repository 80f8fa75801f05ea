/*
 * Checks that a link posted to the data folder during a game pays its reward only once the main
 * menu is loaded, and a single time. The test posts a rewarded and an unrelated link, steps the
 * game until the folder is empty, then changes the scene and counts the messages a subscribed
 * handler receives.
 */
using Events;
using Tessary.Engine;

namespace Tessary.Game.Tests.Online;

public sealed class DynamicLinksTests
{
    private sealed class Rewards : IHandle<MarollaLoginRewardMessage>
    {
        public int Count;

        public void Handle(MarollaLoginRewardMessage message) => Count++;
    }

    private readonly Rewards _rewards = new();

    [Fact]
    public void The_partners_link_left_by_another_start_pays_the_reward_once_the_menu_is_up_and_other_links_do_not()
    {
        using var host = new HeadlessHost();
        host.Runtime.Logger.Output = null;
        host.Runtime.RegisterScene(GameScenes.MainMenu, 0, static _ => { });
        host.Runtime.RegisterScene(GameScenes.GameplayIso, 1, static _ => { });
        host.Runtime.LoadSceneImmediately(GameScenes.GameplayIso);
        // Subscribed before a link is posted, so a reward paid too early, during the game, would
        // be counted.
        EventAggregator.Subscribe(_rewards);
        var links = DynamicLinksManager.Instance!;

        // As a second start would: the files appear in the data folder while the game runs.
        Assert.True(DeepLinkInbox.Post(Application.PersistentDataPath, links.MarollaDeepLink + "?from=partner"));
        Assert.True(DeepLinkInbox.Post(Application.PersistentDataPath, "tessary://somewhere-else"));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && Directory.EnumerateFiles(Path.Combine(Application.PersistentDataPath, DeepLinkInbox.FolderName)).Any())
        {
            Thread.Sleep(5);
            host.Step();
        }
        // Taken from the folder during the game, but the reward popup belongs to the menu.
        Assert.Equal(0, _rewards.Count);

        host.Runtime.LoadSceneImmediately(GameScenes.MainMenu);
        host.Step(2);
        Assert.Equal(1, _rewards.Count);
        // Two more steps in the menu show that the link was used up by the first payment.
        host.Step(2);
        Assert.Equal(1, _rewards.Count);
        DynamicLinksManager.KillGameObject();
        host.Step();
    }
}
