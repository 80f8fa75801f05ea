using Tessary.Engine;

namespace Tessary;

/// <summary>The advertisement service. This desktop build has none: a request is noted in the log and nothing is shown.</summary>
public static class Ads
{
    public const string InterstitialRequested = "Interstitial advertisement requested; this build shows none.";

    public static void ShowInterstitial() => Log.Info(InterstitialRequested);
}
