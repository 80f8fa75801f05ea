/*
 * Tests the two preference stores, one keeping plain values in a single file and one keeping
 * obscured values in a file per entry, against a real temporary folder. A typical test changes a
 * store, calls Save or Flush, then builds a second store on the same folder to see what really
 * reached the disk. Several tests damage files in between and expect the bad data to be moved to a
 * .corrupt name, an error to be logged, and later saves to work. The last tests drive the stores
 * through HeadlessHost and the static Preferences classes. Logged messages collect in _logged, and
 * Dispose removes the folder.
 */
using System.Text;

namespace Tessary.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tessary-prefs-").FullName;
    private readonly Logger _logger = new() { Output = null };
    private readonly List<(string text, LogType type)> _logged = new();

    public PreferenceStoreTests() => _logger.MessageReceived += (text, _, type) => _logged.Add((text, type));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Builds a new store on each call; it shares no memory with earlier ones, so using it stands
    /// for a restart of the game.
    /// </summary>
    private PreferencesStore Plain() => new(_folder, _logger);
    private ObscuredPreferencesStore Obscured(string key = StorageSettings.DefaultObscuringKey) => new(_folder, _logger, new StorageSettings(key));

    private string ObscuredFolder => Path.Combine(_folder, ObscuredPreferencesStore.FolderName);
    /// <summary>
    /// Takes the name from FolderLayout, so tests can find or damage an entry's file without
    /// repeating the naming rule.
    /// </summary>
    private string EntryPath(string key) => Path.Combine(ObscuredFolder, FolderLayout.EntryFileName(key));

    [Fact]
    public void Plain_values_survive_a_reload_with_their_kinds()
    {
        var store = Plain();
        store.SetFloat("sndFxVol", 0.35f);
        store.SetInt("RewardKey", 1);
        store.SetString("name", "Zoë \"quoted\"");
        // Set and deleted before the save, so the key must not reach the file at all.
        store.SetInt("gone", 5);
        store.DeleteKey("gone");
        store.Save();

        var reloaded = Plain();
        Assert.Equal(0.35f, reloaded.GetFloat("sndFxVol"));
        Assert.Equal(1, reloaded.GetInt("RewardKey"));
        Assert.Equal("Zoë \"quoted\"", reloaded.GetString("name"));
        Assert.False(reloaded.HasKey("gone"));
        // Another kind under the key reads as the default, as does a missing key.
        Assert.Equal(0, reloaded.GetInt("sndFxVol"));
        Assert.Equal(0.8f, reloaded.GetFloat("musicVol", 0.8f));
    }

    [Fact]
    public void Nothing_reaches_the_file_before_save_and_delete_all_empties_it()
    {
        var store = Plain();
        store.SetInt("a", 1);
        // The new store sees only the disk, where the unsaved value must be missing.
        Assert.False(Plain().HasKey("a"));

        store.Save();
        store.DeleteAll();
        store.Save();
        Assert.False(Plain().HasKey("a"));
    }

    [Fact]
    public void Obscured_values_survive_a_reload_and_are_not_readable_in_the_file()
    {
        var store = Obscured();
        store.SetInt("hard_currency", 1234567);
        store.SetBool("undo_reminder", true);
        store.SetString("GameState", "{\"score\":98765}");
        store.Flush();

        var text = string.Concat(Directory.GetFiles(ObscuredFolder).Select(File.ReadAllText));
        // One file per key, which is what lets a flush rewrite a single entry.
        Assert.Equal(3, Directory.GetFiles(ObscuredFolder).Length);
        Assert.DoesNotContain("1234567", text);
        Assert.DoesNotContain("98765", text);

        var reloaded = Obscured();
        Assert.Equal(1234567, reloaded.GetInt("hard_currency"));
        Assert.True(reloaded.GetBool("undo_reminder"));
        Assert.Equal("{\"score\":98765}", reloaded.GetString("GameState"));
    }

    /// <summary>
    /// The cases are altered content, intact content read under the wrong key, and a well-formed
    /// JSON string of 50 &lt;&lt; 20 = 52,428,800 characters.
    /// </summary>
    public static TheoryData<string> FailedChecks => ["one byte changed", "another obscuring key", "a 50 MB file"];

    [Theory]
    [MemberData(nameof(FailedChecks))]
    public void An_obscured_entry_that_fails_its_check_is_kept_aside_and_no_save_overwrites_it(string damage)
    {
        var store = Obscured();
        store.SetInt("hard_currency", 10);
        store.SetString("fb_id", "42");
        store.Flush();
        var path = EntryPath("hard_currency");
        if (damage == "one byte changed")
        {
            // Turn the last digit of 10 into a 5: still a well-formed integer, so only the check tag can notice.
            var stored = Convert.FromBase64String(System.Text.Json.JsonSerializer.Deserialize<string>(File.ReadAllText(path))!);
            // '0' ^ '5' is 0x30 ^ 0x35 = 0x05, so this flips two bits of the last stored byte and
            // keeps the length.
            stored[^1] ^= (byte)('0' ^ '5');
            File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(Convert.ToBase64String(stored)));
        }
        else if (damage == "a 50 MB file") File.WriteAllText(path, "\"" + new string('A', 50 << 20) + "\"");
        // Taken after the damage, since the .corrupt file must hold the bytes as the reloaded
        // store found them.
        var before = File.ReadAllBytes(path);

        var reloaded = damage == "another obscuring key" ? Obscured("another key") : Obscured();
        Assert.False(reloaded.HasKey("hard_currency"));
        // Writing the same key again is the risky step: the new value goes to the original path
        // and must not replace the evidence set aside.
        reloaded.SetInt("hard_currency", 3);
        reloaded.Flush();

        Assert.Equal(before, File.ReadAllBytes(path + ".corrupt"));
        Assert.Contains(_logged, l => l.type == LogType.Error && l.text.Contains($"moved to '{path}.corrupt', preference 'hard_currency' starts afresh"));
        // Under another key fb_id fails its check as well, so it can only be expected back when
        // the key is unchanged.
        if (damage != "another obscuring key") Assert.Equal("42", reloaded.GetString("fb_id"));
    }

    [Fact]
    public void A_start_with_another_obscuring_key_loses_nothing_the_right_key_can_read_back()
    {
        var store = Obscured("first key");
        store.SetInt("hard_currency", 10);
        store.Flush();

        var other = Obscured("second key");
        Assert.False(other.HasKey("hard_currency"));
        other.SetInt("hard_currency", 0);
        other.Flush();

        var path = EntryPath("hard_currency");
        // Puts the set-aside file back over the one the second key wrote; reading 10 rather than 0
        // shows the first key's data survived whole.
        File.Move(path + ".corrupt", path, overwrite: true);
        Assert.Equal(10, Obscured("first key").GetInt("hard_currency"));
    }

    [Fact]
    public void A_flush_writes_only_the_changed_entry_and_leaves_a_large_one_untouched()
    {
        var large = new string('u', 200_000);
        var store = Obscured();
        store.SetString("UndoStack", large);
        store.SetInt("hard_currency", 3);
        store.Flush();
        // A rewrite replaces the file, so it would carry the time of that write, not this one.
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(EntryPath("UndoStack"), longAgo);
        File.SetLastWriteTimeUtc(EntryPath("hard_currency"), longAgo);

        var reloaded = Obscured();
        reloaded.SetInt("hard_currency", 2);
        reloaded.Flush();
        // A second flush from the same store checks that the changed entry is written again and
        // that the untouched one is still left alone.
        reloaded.SetInt("hard_currency", 1);
        reloaded.Flush();
        Assert.Equal(longAgo, File.GetLastWriteTimeUtc(EntryPath("UndoStack")));
        Assert.NotEqual(longAgo, File.GetLastWriteTimeUtc(EntryPath("hard_currency")));

        var third = Obscured();
        Assert.Equal(large, third.GetString("UndoStack"));
        Assert.Equal(1, third.GetInt("hard_currency"));
        // Even a warning would fail here, so reading an entry of 200,000 characters has to pass
        // without complaint.
        Assert.Empty(_logged);
    }

    [Fact]
    public void Deleting_removes_the_entry_files_at_the_next_flush()
    {
        var store = Obscured();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Flush();

        store.DeleteKey("a");
        // Deleting changes only the store in memory; the file goes at the flush.
        Assert.True(File.Exists(EntryPath("a")));
        store.Flush();
        Assert.False(File.Exists(EntryPath("a")));
        Assert.True(File.Exists(EntryPath("b")));

        store.DeleteAll();
        // Setting c between DeleteAll and the flush must win over the pending deletion: its file
        // stays with 4, while b's file goes.
        store.SetInt("c", 4);
        store.Flush();
        Assert.Equal([EntryPath("c")], Directory.GetFiles(ObscuredFolder));
        var reloaded = Obscured();
        Assert.False(reloaded.HasKey("b"));
        Assert.Equal(4, reloaded.GetInt("c"));
    }

    [Fact]
    public void Any_key_stays_a_file_name_inside_the_folder_and_reads_back()
    {
        // Keys that would be trouble as raw file names: climbing and absolute paths, a backslash,
        // an empty name, a dot, a reserved device name, non-ASCII text and a long name.
        string[] keys = ["../../escape", "/etc/passwd", "a\\b", "", ".", "CON", "Zoë ✓", new string('k', 100)];
        var store = Obscured();
        for (var i = 0; i < keys.Length; i++) store.SetInt(keys[i], i);
        store.Flush();

        // The obscured folder must be the only thing in the parent, so no key has put a file
        // beside it.
        Assert.Equal([ObscuredFolder], Directory.GetFileSystemEntries(_folder));
        var names = Directory.GetFiles(ObscuredFolder).Select(Path.GetFileName).ToList();
        Assert.Equal(keys.Length, names.Count);
        // The star also admits a name with no digits after the dash, as the empty key may give.
        Assert.All(names, name => Assert.Matches("^entry-[0-9a-f]*$", name));
        var reloaded = Obscured();
        // The default of -1 tells a missing entry from the first key, whose stored value is 0.
        for (var i = 0; i < keys.Length; i++) Assert.Equal(i, reloaded.GetInt(keys[i], -1));
    }

    /// <summary>
    /// A plain file cut short, a plain file whose root is an array instead of an object, and an
    /// obscured entry cut short.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles => new()
    {
        { PreferencesStore.FileName, "{\"sndFxVol\": {\"float\": 0.5" },
        { PreferencesStore.FileName, "[1, 2, 3]" },
        { Path.Combine(ObscuredPreferencesStore.FolderName, FolderLayout.EntryFileName("sndFxVol")), "\"cut sho" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_and_the_rest_of_the_folder_stays(string fileName, string content)
    {
        // Needed for the obscured entry, whose subfolder does not exist yet; for the plain file
        // the folder is already there and the call changes nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_folder, fileName))!);
        File.WriteAllText(Path.Combine(_folder, fileName), content);
        File.WriteAllText(Path.Combine(_folder, "Log.txt"), "keep me");
        var other = Plain();
        // With a damaged obscured entry, the plain store gets a value of its own, to show later
        // that the damage does not spread to it.
        if (fileName != PreferencesStore.FileName)
        {
            other.SetFloat("musicVol", 0.25f);
            other.Save();
        }

        PreferenceStore store = fileName == PreferencesStore.FileName ? Plain() : Obscured();
        // Asking for a key makes the store read its data, so the file has been moved aside by the
        // time the next assertions run.
        Assert.False(store.HasKey("sndFxVol"));

        Assert.Equal(content, File.ReadAllText(Path.Combine(_folder, fileName + ".corrupt"), Encoding.UTF8));
        Assert.False(File.Exists(Path.Combine(_folder, fileName)));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(_folder, "Log.txt")));
        if (fileName != PreferencesStore.FileName) Assert.Equal(0.25f, Plain().GetFloat("musicVol"));
        Assert.Contains(_logged, l => l.type == LogType.Error && l.text.Contains(fileName) && l.text.Contains(".corrupt"));
    }

    [Fact]
    public void A_broken_plain_entry_is_dropped_the_others_read_and_the_file_as_it_was_is_kept()
    {
        var file = Path.Combine(_folder, PreferencesStore.FileName);
        // One good entry, one whose float holds text, and one that is a bare number instead of an
        // object.
        const string original = "{\"musicVol\":{\"float\":0.5},\"sndFxVol\":{\"float\":\"loud\"},\"x\":3}";
        File.WriteAllText(file, original);

        var store = Plain();
        Assert.Equal(0.5f, store.GetFloat("musicVol"));
        Assert.False(store.HasKey("sndFxVol"));
        Assert.False(store.HasKey("x"));
        store.SetFloat("musicVol", 0.7f);
        store.Save();

        // The save has rewritten the main file without the broken entries, so the full text now
        // exists only in this copy.
        Assert.Equal(original, File.ReadAllText(file + ".corrupt"));
        // Two errors for two dropped entries, sndFxVol and x.
        Assert.Equal(2, _logged.Count(l => l.type == LogType.Error && l.text.Contains("could not be read")));
    }

    [Fact]
    public void Stores_whose_place_holds_the_wrong_kind_of_thing_are_put_aside_when_read_so_saving_works()
    {
        var plainFile = Path.Combine(_folder, PreferencesStore.FileName);
        // Swaps the kinds: a folder where the plain file belongs and, on the next line, a file
        // where the obscured folder belongs.
        Directory.CreateDirectory(plainFile);
        File.WriteAllText(ObscuredFolder, "not a folder");

        var plain = Plain();
        var obscured = Obscured();
        // These reads must come before the saves, because reading is what moves the wrong things
        // away and frees both places.
        Assert.False(plain.HasKey("musicVol"));
        Assert.False(obscured.HasKey("hard_currency"));
        Assert.Contains(_logged, l => l.type == LogType.Error && l.text.Contains("it is a folder, not a file"));
        Assert.Contains(_logged, l => l.type == LogType.Error && l.text.Contains("it is a file, not a folder"));

        plain.SetFloat("musicVol", 0.5f);
        plain.Save();
        obscured.SetInt("hard_currency", 4);
        obscured.Flush();
        Assert.Equal(0.5f, Plain().GetFloat("musicVol"));
        Assert.Equal(4, Obscured().GetInt("hard_currency"));
        Assert.True(Directory.Exists(plainFile + ".corrupt") && File.Exists(ObscuredFolder + ".corrupt"));
    }

    [Fact]
    public void A_value_of_another_kind_reads_as_the_default_and_says_so_once()
    {
        var store = Obscured();
        store.SetString("hard_currency", "lots");
        store.Flush();

        var reloaded = Obscured();
        Assert.Equal(0, reloaded.GetInt("hard_currency"));
        // The repeated read is deliberate: the list below allows exactly one warning for both.
        Assert.Equal(0, reloaded.GetInt("hard_currency"));

        Assert.Equal([$"Preference 'hard_currency' in '{ObscuredFolder}' holds a text where an integer is asked for; the default is used."],
            _logged.Where(l => l.type == LogType.Warning).Select(l => l.text));
    }

    /// <summary>
    /// Stores a value during the quit callback itself, so it survives only if the host flushes
    /// after the components have been told.
    /// </summary>
    private sealed class SavesOnQuit : Component
    {
        protected internal override void OnApplicationQuit() => ObscuredPreferences.SetInt("hard_currency", 7);
    }

    [Fact]
    public void Pause_and_quit_flush_what_components_stored_in_them()
    {
        using (var host = new HeadlessHost(dataPath: _folder))
        {
            new GameObject("saver").AddComponent<SavesOnQuit>();
            Preferences.SetFloat("musicVol", 0.5f);
            host.Step();
            host.Runtime.SendApplicationPause(true);
            // Read through a separate store while the host is still running, so the pause alone
            // must have written the file.
            Assert.Equal(0.5f, Plain().GetFloat("musicVol"));
            host.Quit();
        }

        // Created after the first host is disposed; the static Preferences classes now answer from
        // what this host loads.
        using var next = new HeadlessHost(dataPath: _folder);
        Assert.Equal(0.5f, Preferences.GetFloat("musicVol"));
        Assert.Equal(7, ObscuredPreferences.GetInt("hard_currency"));
        Assert.Equal(_folder, Application.PersistentDataPath);
    }

    [Fact]
    public void A_headless_host_without_a_data_folder_uses_a_temporary_one_and_removes_it()
    {
        string folder;
        using (var host = new HeadlessHost())
        {
            Preferences.SetInt("a", 1);
            host.Quit();
            // Read before the host is disposed: quitting saves the file, and only disposal removes
            // the temporary folder.
            folder = Application.PersistentDataPath;
            Assert.True(File.Exists(Path.Combine(folder, PreferencesStore.FileName)));
        }
        Assert.False(Directory.Exists(folder));
    }
}
