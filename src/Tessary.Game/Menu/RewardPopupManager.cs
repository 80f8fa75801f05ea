using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A reward shown in the menu's popup queue: granted once, on claiming or, if the player leaves the menu
/// or closes the game with it open or still waiting, then.
/// </summary>
public abstract class RewardPopupManager : Component
{
    public GameObject? popup;
    public Button? okButton;
    /// <summary>An optional close that leaves the reward to be granted when the menu goes.</summary>
    public Button? closeButton;

    private protected CanvasManager? _canvasManager;
    private protected bool _rewardClaimed = true;

    public bool RewardClaimed => _rewardClaimed;

    /// <summary>Listens from creation on: the menu may be hidden (the version check) when the reward arrives, and it must not be missed.</summary>
    protected override void OnCreate() => EventAggregator.Subscribe(this);

    protected override void OnStart()
    {
        _canvasManager = GetComponentInParent<CanvasManager>();
        okButton?.OnClick.AddListener(Claim);
        closeButton?.OnClick.AddListener(Close);
    }

    public void Claim()
    {
        if (_rewardClaimed) return;
        Grant();
        _canvasManager?.ClosePopup();
    }

    public void Close() => _canvasManager?.ClosePopup();

    protected override void OnDestroy()
    {
        EventAggregator.Unsubscribe(this);
        if (!_rewardClaimed) Grant();
    }

    /// <summary>Closing the game with the reward open is leaving the menu too: the reward is the player's.</summary>
    protected override void OnApplicationQuit()
    {
        if (!_rewardClaimed) Grant();
    }

    /// <summary>A new reward waits for the player: it is shown when the popups before it are done.</summary>
    private protected void Offer()
    {
        _rewardClaimed = false;
        _canvasManager ??= GetComponentInParent<CanvasManager>();
        if (popup is not null) _canvasManager?.OpenPopup(popup);
    }

    private protected void Grant()
    {
        _rewardClaimed = true;
        GiveReward();
    }

    /// <summary>What the reward brings, given once.</summary>
    private protected abstract void GiveReward();
}
