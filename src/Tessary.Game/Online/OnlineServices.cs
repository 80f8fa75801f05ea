using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Puts the online parts into a scene: the two backend connections with the record's upload trigger, the
/// error manager with its popup and the connection sign (each made once a run, then kept across scenes),
/// the analytics service, and per scene what watches it.
/// </summary>
public static class OnlineServices
{
    public static void Ensure()
    {
        if (DBConnection_Ctl.Instance is null)
        {
            var connections = new GameObject("DBConnection");
            connections.AddComponent<DBConnection_Ctl>();
            connections.AddComponent<TessaryDBConnection_Ctl>();
            connections.AddComponent<PlayerRecordUpload>();
        }
        if (ErrorManager.Instance is null) ErrorManager.Build();
        if (ConnectionIndicator.Instance is null) ConnectionIndicator.Build();
        if (PlayfabManager.Instance is null) PlayfabManager.Build();
        PlayerDataManager.UploadTrigger ??= PlayerRecordUpload.Request;
    }

    /// <summary>The menu's version check, hiding <paramref name="menu"/> while it runs.</summary>
    public static void AddToMenuScene(GameObject menu, GameObject? leaderboardButton = null)
    {
        Ensure();
        VersionValidator.Build([menu], leaderboardButton);
        AnalyticsManager.Instance?.StartScreenShown();
    }

    /// <summary>Analytics of the game: its start and end, boosters and the first board turn.</summary>
    public static void AddToPlayScene(GameManager manager, Board board, BoosterTray boosters)
    {
        Ensure();
        new GameObject("Game Analytics").AddComponent(new GameAnalytics { manager = manager, board = board, boosters = boosters });
    }
}
