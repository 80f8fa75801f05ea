using System.Text;

namespace Tessary.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tessary-prefs-").FullName;
    private readonly Logger _logger = new() { Output = null };
    private readonly List<(string text, LogType type)> _logged = new();

    public PreferenceStoreTests() => _logger.MessageReceived += (text, _, type) => _logged.Add((text, type));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private PreferencesStore Plain() => new(_folder, _logger);
    private ObscuredPreferencesStore Obscured(string key = StorageSettings.DefaultObscuringKey) => new(_folder, _logger, new StorageSettings(key));

    [Fact]
    public void Plain_values_survive_a_reload_with_their_kinds()
    {
        var store = Plain();
        store.SetFloat("sndFxVol", 0.35f);
        store.SetInt("RewardKey", 1);
        store.SetString("name", "Zoë \"quoted\"");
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

        var text = File.ReadAllText(Path.Combine(_folder, ObscuredPreferencesStore.FileName));
        Assert.DoesNotContain("1234567", text);
        Assert.DoesNotContain("98765", text);

        var reloaded = Obscured();
        Assert.Equal(1234567, reloaded.GetInt("hard_currency"));
        Assert.True(reloaded.GetBool("undo_reminder"));
        Assert.Equal("{\"score\":98765}", reloaded.GetString("GameState"));
    }

    [Fact]
    public void An_edited_obscured_entry_is_dropped_alone()
    {
        var store = Obscured();
        store.SetInt("hard_currency", 10);
        store.SetString("fb_id", "42");
        store.Flush();
        // Turn the last digit of 10 into a 5: still a well-formed integer, so only the check tag can notice.
        var path = Path.Combine(_folder, ObscuredPreferencesStore.FileName);
        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var stored = Convert.FromBase64String(file["hard_currency"]!.GetValue<string>());
        stored[^1] ^= (byte)('0' ^ '5');
        file["hard_currency"] = Convert.ToBase64String(stored);
        File.WriteAllText(path, file.ToJsonString());

        var reloaded = Obscured();
        Assert.False(reloaded.HasKey("hard_currency"));
        Assert.Equal("42", reloaded.GetString("fb_id"));
        Assert.Contains(_logged, l => l.type == LogType.Warning && l.text.Contains("'hard_currency'"));
    }

    [Fact]
    public void Entries_written_with_another_obscuring_key_do_not_read()
    {
        var store = Obscured("first key");
        store.SetInt("hard_currency", 10);
        store.Flush();

        Assert.False(Obscured("second key").HasKey("hard_currency"));
        Assert.Equal(10, Obscured("first key").GetInt("hard_currency"));
    }

    [Fact]
    public void Entries_written_in_the_first_stream_form_still_read()
    {
        var value = new string('x', 70) + " end";
        var path = Path.Combine(_folder, ObscuredPreferencesStore.FileName);
        File.WriteAllText(path, new System.Text.Json.Nodes.JsonObject { ["GameState"] = FirstForm("GameState", "s" + value) }.ToJsonString());

        Assert.Equal(value, Obscured().GetString("GameState"));
    }

    /// <summary>The first stream form: the payload XORed with one keyed hash of "xor:key:" and the block's offset per 32 bytes.</summary>
    private static string FirstForm(string key, string text)
    {
        var obscuringKey = Encoding.UTF8.GetBytes(StorageSettings.DefaultObscuringKey);
        var payload = Encoding.UTF8.GetBytes(text);
        var tag = System.Security.Cryptography.HMACSHA256.HashData(obscuringKey, (byte[])[.. Encoding.UTF8.GetBytes("tag:" + key), .. payload])[..8];
        var seed = Encoding.UTF8.GetBytes("xor:" + key + ":");
        for (var start = 0; start < payload.Length; start += 32)
        {
            var stream = System.Security.Cryptography.HMACSHA256.HashData(obscuringKey, (byte[])[.. seed, .. BitConverter.GetBytes(start)]);
            for (var i = 0; i < Math.Min(32, payload.Length - start); i++) payload[start + i] ^= stream[i];
        }
        return Convert.ToBase64String([.. tag, .. payload]);
    }

    [Fact]
    public void A_store_read_from_its_file_saves_again_and_again_around_an_unchanged_large_entry()
    {
        var large = new string('u', 200_000);
        var store = Obscured();
        store.SetString("UndoStack", large);
        store.SetInt("hard_currency", 3);
        store.Flush();

        var reloaded = Obscured();
        reloaded.SetInt("hard_currency", 2);
        reloaded.Flush();
        reloaded.SetInt("hard_currency", 1);
        reloaded.Flush();

        var third = Obscured();
        Assert.Equal(large, third.GetString("UndoStack"));
        Assert.Equal(1, third.GetInt("hard_currency"));
        Assert.Empty(_logged);
    }

    public static TheoryData<string, string> CorruptFiles => new()
    {
        { PreferencesStore.FileName, "{\"sndFxVol\": {\"float\": 0.5" },
        { PreferencesStore.FileName, "[1, 2, 3]" },
        { ObscuredPreferencesStore.FileName, "" },
        { ObscuredPreferencesStore.FileName, "\u0000\u0001 not json" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_and_the_rest_of_the_folder_stays(string fileName, string content)
    {
        File.WriteAllText(Path.Combine(_folder, fileName), content);
        File.WriteAllText(Path.Combine(_folder, "Log.txt"), "keep me");
        var other = Plain();
        if (fileName != PreferencesStore.FileName)
        {
            other.SetFloat("musicVol", 0.25f);
            other.Save();
        }

        PreferenceStore store = fileName == PreferencesStore.FileName ? Plain() : Obscured();
        Assert.False(store.HasKey("sndFxVol"));

        Assert.Equal(content, File.ReadAllText(Path.Combine(_folder, fileName + ".corrupt"), Encoding.UTF8));
        Assert.False(File.Exists(Path.Combine(_folder, fileName)));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(_folder, "Log.txt")));
        if (fileName != PreferencesStore.FileName) Assert.Equal(0.25f, Plain().GetFloat("musicVol"));
        Assert.Contains(_logged, l => l.type == LogType.Error && l.text.Contains(fileName) && l.text.Contains(".corrupt"));
    }

    [Fact]
    public void A_broken_entry_is_dropped_and_the_other_entries_read()
    {
        File.WriteAllText(Path.Combine(_folder, PreferencesStore.FileName), "{\"musicVol\":{\"float\":0.5},\"sndFxVol\":{\"float\":\"loud\"},\"x\":3}");

        var store = Plain();
        Assert.Equal(0.5f, store.GetFloat("musicVol"));
        Assert.False(store.HasKey("sndFxVol"));
        Assert.False(store.HasKey("x"));
        Assert.Equal(2, _logged.Count(l => l.type == LogType.Warning));
    }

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
            Assert.Equal(0.5f, Plain().GetFloat("musicVol"));
            host.Quit();
        }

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
            folder = Application.PersistentDataPath;
            Assert.True(File.Exists(Path.Combine(folder, PreferencesStore.FileName)));
        }
        Assert.False(Directory.Exists(folder));
    }
}
