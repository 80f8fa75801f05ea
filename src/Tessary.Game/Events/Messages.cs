using Tessary;

namespace Events;

// Plain announcements of the event hub; publishers fill a fresh instance, handlers only read it.

public class ScoreChangedMessage { public int score; }

public class BoosterUsedMessage { public BoosterType type; }

public class TutorialCompletedMessage;

public class LeaderboardEnterMessage;

public class FacebookConnectMessage;

public class LineClearedMessage
{
    /// <summary>Line blocks plus the blocks that special blocks cleared in the same placement.</summary>
    public int tilesAmount;
    /// <summary>Blocks cleared by full rows and columns.</summary>
    public int lineTilesAmount;
    public Board? board;
    /// <summary>The board's consecutive-clear streak after the placement.</summary>
    public int streak;
}

public class ShapePlacedMessage { public Shape? shape; }

public class StageUpMessage { public int currentStage; }

public class BoardEmptiedMessage;

public class NewHighscoreMessage;

public class StartSessionMessage { public bool isTutorial; }

public class EndSessionMessage;

public class FriendCountMessage { public int friendCount; }

public class HardCurrencyAmountChangedMessage;

public class DailyRewardMessage { public int streak; }

public class MarollaLoginRewardMessage;

public class DisableMarollaBannerMessage;
