using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The advertisement service. This desktop build has none: a request is noted in the log and nothing is
/// shown; a rewarded video is reported as not available.
/// </summary>
public static class Ads
{
    public const string InterstitialRequested = "Interstitial advertisement requested; this build shows none.";
    public const string RewardedVideoRequested = "rewarded video requested";

    /// <summary>
    /// Plays a rewarded video and calls its argument once the video was watched to the end; false when no
    /// video can be shown. A real ads service plugs in here.
    /// </summary>
    public static Func<Action, bool> RewardedVideoService
    {
        get => _rewardedVideoService.Value ?? NoRewardedVideo;
        set => _rewardedVideoService.Value = value;
    }

    private static readonly RunLocal<Func<Action, bool>> _rewardedVideoService = new();

    /// <summary>Whether a rewarded-video service is plugged in at all; offers of a video are left out without one.</summary>
    public static bool HasRewardedVideoService => RewardedVideoService != NoRewardedVideo;

    public static void ShowInterstitial() => Log.Info(InterstitialRequested);

    public static bool ShowRewardedVideo(Action watchedToEnd) => RewardedVideoService(watchedToEnd);

    private static bool NoRewardedVideo(Action watchedToEnd)
    {
        Log.Info(RewardedVideoRequested);
        return false;
    }
}
