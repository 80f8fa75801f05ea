using Alg;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Turns the partner's link into the partner reward: a link the game was started with (--open-url), or
/// handed to a second start while the game runs, publishes <see cref="MarollaLoginRewardMessage"/> once the
/// menu is up, where the reward popup listens. Links reach it through the data folder's inbox.
/// </summary>
public sealed class DynamicLinksManager : Singleton<DynamicLinksManager>
{
    public const string PartnerLinkVariable = "TESSARY_PARTNER_LINK";
    public const string DefaultPartnerLink = "tessary://marolla";

    /// <summary>The partner's deep link (a setting); links that start with it pay the reward.</summary>
    public string MarollaDeepLink = Environment.GetEnvironmentVariable(PartnerLinkVariable) is { Length: > 0 } link ? link : DefaultPartnerLink;

    private DeepLinkInbox? _inbox;
    private readonly Queue<string> _waiting = new();

    protected override void Init()
    {
        _inbox = DeepLinkInbox.Watch(Application.PersistentDataPath);
        base.Init();
    }

    protected override void OnUpdate()
    {
        if (_inbox is null) return;
        while (_inbox.TryTake(out var link)) _waiting.Enqueue(link);
        // The reward popup belongs to the menu: a link that comes during a game waits for it.
        if (_waiting.Count == 0 || SceneManager.ActiveScene?.Name != GameScenes.MainMenu) return;
        while (_waiting.TryDequeue(out var link)) OnDeepLink(link);
    }

    /// <summary>A link arrived: the partner's pays the reward; any other is logged and dropped.</summary>
    public void OnDeepLink(string link)
    {
        if (!link.StartsWith(MarollaDeepLink, StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"Link '{link}' is not the partner's link; ignored.");
            return;
        }
        Log.Info("Partner link received");
        EventAggregator.Publish(new MarollaLoginRewardMessage());
    }

    protected override void OnDestroy()
    {
        _inbox?.Dispose();
        base.OnDestroy();
    }
}
