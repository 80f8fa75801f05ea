/*
 * Sets up achievements for a test as the game would find them, as JSON files in a resources
 * folder. The constructor writes the items to a temporary folder, points the engine's resources at
 * it and puts in the recording service; a test then reaches the loaded items through Item and
 * reads Service.Reports. SessionItem and HighscoreItem build the name and JSON pairs that the
 * constructor takes.
 */
using Ach;
using Tessary.Engine;

namespace Tessary.Game.Tests.Meta;

/// <summary>
/// A headless run whose resources folder holds only the given achievement items, with the games service
/// replaced by a recording one. The hub starts and ends empty.
/// </summary>
internal sealed class AchievementWorld : IDisposable
{
    private readonly DirectoryInfo _resources = Directory.CreateTempSubdirectory("tessary-ach-");

    public HeadlessHost Host { get; }
    public RecordingGamesService Service { get; } = new();
    public List<string> Log { get; } = new();

    public AchievementWorld(float frameSeconds = 1f / 60f, params (string name, string json)[] items)
    {
        Host = new HeadlessHost(frameSeconds);
        // Without an output the run prints nothing, while the handler below still collects each
        // message in Log.
        Host.Runtime.Logger.Output = null;
        Host.Runtime.Logger.MessageReceived += (condition, _, _) => Log.Add(condition);
        Directory.CreateDirectory(Path.Combine(_resources.FullName, AchievementsManager.AchievementsFolder));
        foreach (var (name, json) in items)
            File.WriteAllText(Path.Combine(_resources.FullName, AchievementsManager.AchievementsFolder, name + ".json"), json);
        Host.Runtime.Resources.RootFolder = _resources.FullName;
        AchievementsManager.GamesService = Service;
    }

    public AchievementsManager Manager => AchievementsManager.Instance!;

    public BaseAch Item(string id) => Manager.achievementDictionary[id];

    /// <summary>
    /// One id serves as file name, name and androidId, so a test can use the same string for Item
    /// and for the reports. In the $$ string single braces are JSON and double ones are filled in.
    /// </summary>
    public static (string, string) SessionItem(string id, int seconds) =>
        (id, $$"""{ "kind": "SessionLengthAch", "name": "{{id}}", "androidId": "{{id}}", "sessionLengthInSeconds": {{seconds}} }""");

    public static (string, string) HighscoreItem(string id, int times) =>
        (id, $$"""{ "kind": "BreakHighscoreAch", "name": "{{id}}", "androidId": "{{id}}", "newHighscoreTimes": {{times}} }""");

    public void Dispose()
    {
        // The host goes first, so the run is over before its resources folder is deleted.
        Host.Dispose();
        _resources.Delete(recursive: true);
    }
}
