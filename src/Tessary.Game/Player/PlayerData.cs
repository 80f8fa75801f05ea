using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The player's lasting record. Field names are the JSON member names and stay as they are, because stored
/// records and the backend's copies use them.
/// </summary>
public class PlayerData
{
    /// <summary>The high score as older versions stored it; only read to migrate.</summary>
    public int highestScore;
    public ObscuredInt highestScore2;
    public ObscuredInt previousHighestScore;
    public ObscuredString fb_id;
    public bool isTutorialComplete;
    public bool gotMarollaReward;
    public bool acceleratorUsed;
    public BoosterUsedDictionary? boosterTimeDictionary = new();
    public List<string>? unlockedStyles = new();
    public ObscuredInt invitedFirendCount;
    public ObscuredString selectedStyleId;
    public ObscuredString lastDailyGiftDate;
    public ObscuredInt giftStreak;
    public ObscuredInt bestGiftStreak;

    /// <summary>Makes a loaded or fresh record whole: collections present, earlier high score filled, score checked.</summary>
    public void Initialise()
    {
        boosterTimeDictionary ??= new();
        unlockedStyles ??= new();
        // Checked before it is copied, so a tampered score does not live on as the earlier one.
        if (!ScorePlausibility.Check(highestScore2, "high score")) highestScore2 = 0;
        if (previousHighestScore == 0 && highestScore2 != 0) previousHighestScore = highestScore2;
    }

    /// <summary>Carries a high score stored by older versions into the current field.</summary>
    public void MigrateLegacyScore()
    {
        if (!ScorePlausibility.Check(highestScore, "legacy high score")) highestScore = 0;
        if (highestScore2 < highestScore) highestScore2 = highestScore;
    }

    // A record parsed from JSON ("null" members) may lack its collections.
    internal BoosterUsedDictionary BoosterTimes => boosterTimeDictionary ??= new();
    internal List<string> UnlockedStyles => unlockedStyles ??= new();
}
