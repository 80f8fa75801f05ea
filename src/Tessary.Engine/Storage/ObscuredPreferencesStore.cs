using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Tessary.Engine;

/// <summary>
/// The anti-tamper store: integer, boolean and text values by key, each kept in its own file as base64 of
/// a check tag plus the value XORed with a stream derived from the obscuring key and the entry's key.
/// An entry edited by hand, or written with another obscuring key, fails its check; its file is kept aside.
/// This deters casual edits; it is not encryption.
/// </summary>
public sealed class ObscuredPreferencesStore : PreferenceStore
{
    /// <summary>The folder of the data folder with one file per entry.</summary>
    public const string FolderName = "secure-prefs";
    private const int TagLength = 8;

    private readonly byte[] _obscuringKey;

    public ObscuredPreferencesStore(string dataFolder, Logger logger, StorageSettings settings)
        : base(new FolderLayout(Path.Combine(dataFolder, FolderName), logger), logger)
    {
        _obscuringKey = Encoding.UTF8.GetBytes(settings.ObscuringKey);
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public bool GetBool(string key, bool defaultValue = false) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetBool(string key, bool value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);

    public void Flush() => WriteChanges();

    private protected override string UnreadableReason => "it failed its check: changed outside the game, or written with another obscuring key";

    private protected override JsonNode Encode(string key, object value)
    {
        var text = value switch
        {
            int i => "i" + i.ToString(CultureInfo.InvariantCulture),
            bool b => b ? "b1" : "b0",
            string s => "s" + s,
            _ => throw new ArgumentException($"Preference '{key}' holds an unsupported {value.GetType().Name}."),
        };
        var payload = Encoding.UTF8.GetBytes(text);
        var stored = new byte[TagLength + payload.Length];
        Tag(key, payload).CopyTo(stored);
        payload.CopyTo(stored, TagLength);
        Scramble(key, stored.AsSpan(TagLength));
        return JsonValue.Create(Convert.ToBase64String(stored));
    }

    private protected override object? Decode(string key, JsonNode? node)
    {
        if (node is not JsonValue value || !value.TryGetValue(out string? encoded)) return null;
        byte[] stored;
        try { stored = Convert.FromBase64String(encoded); }
        catch (FormatException) { return null; }
        if (stored.Length <= TagLength) return null;
        var payload = stored.AsSpan(TagLength).ToArray();
        Scramble(key, payload);
        if (!HasTag(key, payload, stored)) return null;
        var text = Encoding.UTF8.GetString(payload);
        return text[0] switch
        {
            'i' when int.TryParse(text.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
            'b' when text is "b0" or "b1" => text == "b1",
            's' => text[1..],
            _ => null,
        };
    }

    private bool HasTag(string key, byte[] payload, byte[] stored) =>
        CryptographicOperations.FixedTimeEquals(Tag(key, payload), stored.AsSpan(0, TagLength));

    private ReadOnlySpan<byte> Tag(string key, byte[] payload)
    {
        using var hash = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, _obscuringKey);
        hash.AppendData(Encoding.UTF8.GetBytes("tag:" + key));
        hash.AppendData(payload);
        return hash.GetHashAndReset().AsSpan(0, TagLength);
    }

    /// <summary>
    /// XORs in place with a counter-mode stream under a key derived from the obscuring key and the entry key:
    /// one keyed hash per entry, then block-cipher speed, so a saved game of megabytes takes milliseconds.
    /// </summary>
    private void Scramble(string key, Span<byte> data)
    {
        using var cipher = Aes.Create();
        cipher.Key = HMACSHA256.HashData(_obscuringKey, Encoding.UTF8.GetBytes("stream:" + key));
        const int block = 16;
        var counters = new byte[(data.Length + block - 1) / block * block];
        for (var i = 0; i < counters.Length / block; i++) BitConverter.TryWriteBytes(counters.AsSpan(i * block), (long)i);
        var stream = cipher.EncryptEcb(counters, PaddingMode.None);
        for (var i = 0; i < data.Length; i++) data[i] ^= stream[i];
    }
}
