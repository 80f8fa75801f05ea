/*
 * Holds counters and first-time flags in public fields; Init returns a record to the state its
 * field initialisers give, except that it also fills userId from the device.
 */
using Tessary.Engine;

namespace Tessary;

/// <summary>The player's analytics profile: counters and the one-time firsts. It names the device, never the player.</summary>
public class UserAnalyticData
{
    /// <summary>Booster name to number of activations.</summary>
    public class BoosterDictionary : SerializableDictionary<string, int>;

    /// <summary>
    /// Stays empty until Init runs, as construction alone does not read the device id.
    /// </summary>
    public string userId = "";
    public int sessionsPlayed;
    public int userMatchesPlayed;
    public int videoAdsWatchedTotal;
    public string? userCountry;
    public int highestStage;
    public int amountOfHighscores;
    public string? installationDate;
    /// <summary>
    /// The flags start true, not at bool's default of false, so a new one needs both an initialiser
    /// here and a place in Init's chain.
    /// </summary>
    public bool firstSession = true;
    public bool firstLoading = true;
    public bool firstStartScreen = true;
    public bool firstPlayButton = true;
    public bool firstEnterBoard = true;
    public bool firstGameOver = true;
    public bool firstRotateBoard = true;
    public BoosterDictionary? boosterActivated = new();

    /// <summary>
    /// Overwrites every field, so calling it on a record already in use discards its counts.
    /// </summary>
    public void Init()
    {
        userId = Application.DeviceId;
        sessionsPlayed = 0;
        userMatchesPlayed = 0;
        videoAdsWatchedTotal = 0;
        userCountry = null;
        highestStage = 0;
        amountOfHighscores = 0;
        installationDate = null;
        firstSession = firstLoading = firstStartScreen = firstPlayButton = firstEnterBoard = firstGameOver = firstRotateBoard = true;
        // A new dictionary rather than a clear: this also works when the field is null, and leaves
        // a reference held elsewhere with its old counts.
        boosterActivated = new BoosterDictionary();
    }
}
