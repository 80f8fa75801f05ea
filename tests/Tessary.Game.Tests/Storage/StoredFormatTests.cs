/*
 * Runs the game's JSON, resource and preference code and compares the results with golden texts.
 * Tables drive much of it: RoundTrips pairs a golden file with a read-and-write function, Damaged
 * pairs bad texts with a reader, and DataTypes picks the loader for a data folder. Most tests
 * gather their output into one text and pass it to AssertGolden, which demands exact equality, so
 * order, spacing and the wording of messages count too. The tests that write real files do so in a
 * temporary folder that is deleted in a finally block.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Ach;
using Styles;
using Tessary.Engine;

namespace Tessary.StorageTests;

/// <summary>
/// What the game writes to disk and to the server, held against texts written by an earlier build: a record read
/// and written again must come back byte for byte, a fresh record must be written as before, damaged input must fail
/// as before, and every shipped data file must read into the same values.
/// </summary>
public sealed class StoredFormatTests
{
    /// <summary>
    /// Golden files are looked up beside the built test assembly, so a new one has to be copied to
    /// the output folder.
    /// </summary>
    private static readonly string GoldenFolder = Path.Combine(AppContext.BaseDirectory, "Storage", "Golden");

    // Only what a data file set is printed, never by the code under test: public fields and properties, as the files name them.
    private static readonly JsonSerializerOptions Fingerprint = new() { IncludeFields = true, WriteIndented = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Whether a function writes indented text has to match the layout of its golden file:
    /// player.json is indented, player-compact.json is not.
    /// </summary>
    private static readonly Dictionary<string, Func<string, string>> RoundTrips = new()
    {
        ["player.json"] = static text => JsonUtility.ToJson(JsonUtility.FromJson<PlayerData>(text), indented: true),
        ["player-compact.json"] = static text => JsonUtility.ToJson(JsonUtility.FromJson<PlayerData>(text)),
        ["player-sparse.json"] = static text => JsonUtility.ToJson(JsonUtility.FromJson<PlayerData>(text), indented: true),
        ["game-state.json"] = static text => JsonUtility.ToJson(JsonUtility.FromJson<GameState>(text)),
        ["undo-stack.json"] = static text => JsonUtility.ToJson(JsonUtility.FromJson<UndoStack>(text)),
        ["order-list.json"] = static text => JsonUtility.ToJson(JsonUtility.FromJson<SceneController.OrderList>(text)),
        ["log-info.json"] = static text => JsonUtility.ToJson(JsonUtility.FromJson<ErrorManager.LogInfo>(text)),
        ["analytics.json"] = static text => JsonUtility.ToJson(JsonUtility.FromJson<UserAnalyticData>(text)),
        ["styles.json"] = static text => JsonUtility.ToJson(JsonUtility.FromJson<List<string>>(text)),
    };

    /// <summary>
    /// Just the names go out as theory data, and a case looks its function up by name, so a new
    /// entry in RoundTrips becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> StoredRecords => new(RoundTrips.Keys);

    [Theory]
    [MemberData(nameof(StoredRecords))]
    public void A_stored_record_reads_and_writes_back_byte_for_byte(string golden)
    {
        var text = Golden(golden);
        Assert.Equal(text, RoundTrips[golden](text));
    }

    [Fact]
    public void Fresh_records_are_written_as_before()
    {
        // The order of these records is the order of the text in fresh.txt, so a new record has to
        // be added at the same place in both. The undo stack holds one state, which pins how a
        // nested GameState is written.
        var written = new StringBuilder()
            .AppendLine(JsonUtility.ToJson(new PlayerData(), indented: true))
            .AppendLine(JsonUtility.ToJson(new GameState()))
            .AppendLine(JsonUtility.ToJson(new UndoStack { states = [new GameState()] }))
            .AppendLine(JsonUtility.ToJson(new ErrorManager.LogInfo()))
            .AppendLine(JsonUtility.ToJson(new UserAnalyticData()))
            .AppendLine(JsonUtility.ToJson(new SceneController.OrderList()))
            .AppendLine(JsonUtility.ToJson(new ShapeData()));
        AssertGolden("fresh.txt", written.ToString());
    }

    /// <summary>
    /// The first value is just a label for the report. Some texts are merely unusual, with unknown
    /// members, a comment or trailing commas; the golden file decides whether they are read or
    /// refused. Rows are reported in this order, so inserting or moving one changes damaged.txt.
    /// </summary>
    private static readonly (string what, Func<string, object?> read, string text)[] Damaged =
    [
        ("player", Record<PlayerData>, ""),
        ("player", Record<PlayerData>, "{\"highestScore2\":"),
        ("player", Record<PlayerData>, "null"),
        ("player", Record<PlayerData>, "[]"),
        ("player", Record<PlayerData>, "{\"highestScore2\":5}"),
        ("player", Record<PlayerData>, "{\"highestScore2\":{\"hiddenValue\":5}}"),
        ("player", Record<PlayerData>, "{\"highestScore2\":{\"hiddenValue\":\"x\",\"cryptoKey\":1}}"),
        ("player", Record<PlayerData>, "{\"fb_id\":{\"hiddenValue\":7,\"cryptoKey\":1}}"),
        ("player", Record<PlayerData>, "{\"fb_id\":{\"hiddenValue\":\"not base64!\",\"cryptoKey\":1}}"),
        ("player", Record<PlayerData>, "{\"unlockedStyles\":\"dusk\"}"),
        ("player", Record<PlayerData>, "{\"boosterTimeDictionary\":{\"keys\":[\"Drill\"],\"values\":[\"x\"]}}"),
        ("player", Record<PlayerData>, "{\"isTutorialComplete\":1}"),
        ("player", Record<PlayerData>, "{\"highestScore\":1.5}"),
        ("player", Record<PlayerData>, "{\"highestScore\":1,\"unknown\":[1,{\"a\":2}],\"BoosterTimes\":{}}"),
        ("game state", Record<GameState>, "{\"boardData\":{\"Rows\":[{\"Cols\":[{\"tileList\":[\"Bomb\"]}]}]}}"),
        ("game state", Record<GameState>, "{\"scoreStack\":[{\"hiddenValue\":1}]}"),
        ("game state", Record<GameState>, "{\"currentShapes\":[{\"coordinates\":[{\"x\":\"1\"}]}]}"),
        ("game state", Record<GameState>, "{\"currentShapes\":[{\"Coordinates\":[{\"x\":1}]}],\"boardData\":null}"),
        ("undo stack", Record<UndoStack>, "{\"states\":{}}"),
        ("log", Record<ErrorManager.LogInfo>, "{\"_logs\":[{\"condition\":5}]}"),
        ("achievement", Data<BaseAch>, "{\"kind\":\"NoSuchAch\"}"),
        ("achievement", Data<BaseAch>, "{\"name\":\"x\"}"),
        ("style", Data<StyleData>, "{\"colorsByLayer\":[{\"r\":\"x\"}]}"),
        ("style", Data<StyleData>, "{\"styleUnlockData\":{\"kind\":\"ScoreReachedStyleUnlock\",\"unlockDescription\":\"d\"}}"),
        ("tile content", Data<TileContentData>, "{\"type\":\"Bomb\"}"),
        ("mixer", Data<AudioMixer>, "{\"groups\":5}"),
        ("stage data", Data<StageData>, "/* a comment */ {\"stageConfigs\":[{\"scoreToReach\":5,},],}"),
        ("stage data", Data<StageData>, "{\"stageConfigs\":[{\"scoreToReach\":\"x\"}]}"),
    ];

    [Fact]
    public void Damaged_input_fails_as_before()
    {
        var outcomes = new StringBuilder();
        foreach (var (what, read, text) in Damaged)
        {
            outcomes.AppendLine($"{what}: {text}");
            // The reader returns object, so the serialiser goes by the runtime type and prints the
            // members of the real record. Line breaks become spaces to keep an outcome on one
            // line.
            try { outcomes.AppendLine("  read: " + JsonSerializer.Serialize(read(text), Fingerprint).ReplaceLineEndings(" ")); }
            catch (Exception e) { outcomes.AppendLine($"  {e.GetType().Name}: {e.Message}"); }
        }
        AssertGolden("damaged.txt", outcomes.ToString());
    }

    /// <summary>
    /// Returning object gives the readers for all record types one delegate type, so they fit in
    /// one table. Record goes through JsonUtility and Data through DataJson, so both parsers are
    /// covered.
    /// </summary>
    private static object? Record<T>(string text) => JsonUtility.FromJson<T>(text);
    private static object? Data<T>(string text) => DataJson.Deserialize<T>(text);

    /// <summary>
    /// The key is the first part of a resource path. A data file under a name not listed here makes
    /// the lookup throw, so a new folder needs an entry.
    /// </summary>
    private static readonly Dictionary<string, Func<ResourceStore, string, object?>> DataTypes = new()
    {
        ["Achievements"] = static (store, path) => store.Load<BaseAch>(path),
        ["BaseShapeData"] = static (store, path) => store.Load<ShapeDataObject>(path),
        ["Mixer"] = static (store, path) => store.Load<AudioMixer>(path),
        ["Scenes"] = static (store, path) => store.Load<GameplaySceneValues>(path),
        ["StageData"] = static (store, path) => store.Load<StageData>(path),
        ["StoreLinks"] = static (store, path) => store.Load<StoreLinks>(path),
        ["Styles"] = static (store, path) => store.Load<StyleData>(path),
        ["TileContents"] = static (store, path) => store.Load<TileContentData>(path),
    };

    [Fact]
    public void Every_shipped_data_file_reads_into_the_same_values()
    {
        var store = new ResourceStore(new Logger());
        var read = new JsonObject();
        // The file system promises no order, and the JSON object keeps the order of insertion, so
        // the sort is what makes the output repeatable.
        var files = Directory.GetFiles(store.RootFolder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            // Turns a file into the path the store expects: relative to the root, with forward
            // slashes and without the extension. Styles/x.json becomes Styles/x, whose first part
            // selects the loader.
            var path = Path.GetRelativePath(store.RootFolder, file).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length];
            var item = DataTypes[path.Split('/')[0]](store, path);
            Assert.NotNull(item);
            // System.Text.Json writes a type discriminator only when it serialises through the
            // base type that declares it, so achievements go in as BaseAch and other items as
            // their own class.
            read[path] = JsonSerializer.SerializeToNode(item, item is BaseAch ? typeof(BaseAch) : item.GetType(), Fingerprint);
        }
        // Catches added or lost files with a plain number before the long text comparison; it has
        // to change along with the set of data files.
        Assert.Equal(68, read.Count);
        AssertGolden("data-files.json", read.ToJsonString(Fingerprint));
    }

    [Fact]
    public void Achievement_progress_is_kept_as_before_and_read_back()
    {
        var folder = Directory.CreateTempSubdirectory("tessary-progress-").FullName;
        try
        {
            var service = new LocalGamesService(folder, static () => []);
            service.Authenticate(static _ => { });
            service.ReportProgress("CgkI_student", 100, static _ => { });
            service.ReportProgress("CgkI_apprentice", 37.5, static _ => { });
            AssertGolden("GamesService.json", File.ReadAllText(Path.Combine(folder, LocalGamesService.FileName)));

            // A second service on the same folder has nothing in memory from the first, so what it
            // loads must come from the file.
            var again = new LocalGamesService(folder, static () => []);
            again.Authenticate(static _ => { });
            IReadOnlyList<AchievementProgress> loaded = [];
            again.LoadAchievements(progress => loaded = progress);
            // The apprentice entry comes first although it was reported second, and 37.5 shows
            // that fractions survive. If the callback had not run by now, the list would still be
            // empty and the comparison would fail.
            Assert.Equal([new("CgkI_apprentice", 37.5), new("CgkI_student", 100)], loaded);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_preference_files_are_written_as_before()
    {
        var folder = Directory.CreateTempSubdirectory("tessary-prefs-").FullName;
        try
        {
            var logger = new Logger();
            var prefs = new PreferencesStore(folder, logger);
            prefs.SetFloat("Music", 0.25f);
            prefs.SetInt("sessions", 12);
            // Accents, quotes, angle brackets and a check mark pin down how the store escapes such
            // characters.
            prefs.SetString("language", "Français \"fr\" <b> ✓");
            prefs.Save();
            var obscured = new ObscuredPreferencesStore(folder, logger, new StorageSettings(StorageSettings.DefaultObscuringKey));
            obscured.SetString("PlayerData", Golden("player.json"));
            obscured.SetInt("energy", 4);
            // The files are read straight after this, so the values must be on disk when Flush
            // returns, as with Save above.
            obscured.Flush();

            var files = new StringBuilder().AppendLine(File.ReadAllText(Path.Combine(folder, PreferencesStore.FileName)));
            // File names are written out along with the contents, so a change in how entries are
            // named fails as well. Sorting keeps the order the same on each run.
            foreach (var entry in Directory.GetFiles(Path.Combine(folder, ObscuredPreferencesStore.FolderName)).Order(StringComparer.Ordinal))
                files.AppendLine(Path.GetFileName(entry)).AppendLine(File.ReadAllText(entry));
            AssertGolden("preference-files.txt", files.ToString());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static string Golden(string name) => File.ReadAllText(Path.Combine(GoldenFolder, name));

    private static void AssertGolden(string name, string actual) => Assert.Equal(Golden(name), actual);
}
