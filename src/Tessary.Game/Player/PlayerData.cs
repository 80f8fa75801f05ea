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
        if (previousHighestScore == 0) previousHighestScore = highestScore2;
        highestScore2 = ScorePlausibility.Checked(highestScore2, "high score");
    }

    /// <summary>Carries a high score stored by older versions into the current field.</summary>
    public void MigrateLegacyScore()
    {
        highestScore = ScorePlausibility.Checked(highestScore, "legacy high score");
        if (highestScore2 < highestScore) highestScore2 = highestScore;
    }

    // A record parsed from JSON ("null" members) may lack its collections.
    internal BoosterUsedDictionary BoosterTimes => boosterTimeDictionary ??= new();
    internal List<string> UnlockedStyles => unlockedStyles ??= new();
}
