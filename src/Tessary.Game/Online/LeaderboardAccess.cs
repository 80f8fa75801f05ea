using System.Collections;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The way from a screen's leaderboard button to the leaderboard: straight there when the player is signed
/// in, else through the link popup first. The screen hides while either popup is up and comes back when it
/// closes; at most one of each is open from a screen at a time. The game-over popup and the main menu use it.
/// </summary>
public sealed class LeaderboardAccess : Component
{
    /// <summary>The link popup opened from this screen, while it lives.</summary>
    public FacebookPopup? facebookPopup;
    /// <summary>The leaderboard opened from this screen, while it lives.</summary>
    public LeaderboardPopup? leaderboardPopup;
    /// <summary>Seconds between a completed link and the leaderboard's opening.</summary>
    public float delayAfterLink;

    /// <summary>The access of <paramref name="screen"/>, made on first use.</summary>
    public static LeaderboardAccess On(GameObject screen) => screen.GetComponent<LeaderboardAccess>() ?? screen.AddComponent<LeaderboardAccess>();

    /// <summary>What a leaderboard button does: the leaderboard over <paramref name="screen"/>, or the link popup when not signed in.</summary>
    public static void ShowLeaderboardOrLinkFirst(GameObject screen, float delayAfterLink = 0f)
    {
        var access = On(screen);
        access.delayAfterLink = delayAfterLink;
        if (PlayfabManager.Instance is { IsLoggedIn: true }) access.ShowLeaderboard(0f);
        else access.ShowFacebook();
    }

    public void ShowFacebook()
    {
        if (facebookPopup.IsAlive() || FacebookPopup.GetInstance() is not { } popup) return;
        facebookPopup = popup;
        GameObject.SetActive(false);
        popup.Transform.SetParent(Transform.Parent, keepWorldPlacement: false);
        popup.Init(() => ShowLeaderboard(delayAfterLink), () => GameObject.SetActive(true));
    }

    public void ShowLeaderboard(float delay)
    {
        if (leaderboardPopup.IsAlive() || LeaderboardPopup.GetInstance() is not { } popup) return;
        leaderboardPopup = popup;
        GameObject.SetActive(false);
        popup.Transform.SetParent(Transform.Parent, keepWorldPlacement: false);
        popup.OnPopupClosed += () =>
        {
            if (this.IsAlive()) GameObject.SetActive(true);
        };
        // On the leaderboard, so the wait ends with it.
        popup.StartCoroutine(InitAfter(popup, delay));
    }

    private IEnumerator InitAfter(LeaderboardPopup popup, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        popup.Init(GameObject);
    }
}
