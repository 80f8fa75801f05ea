using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Tessary.Engine;

/// <summary>
/// The anti-tamper store: integer, boolean and text values by key, each kept in its file as base64 of
/// a check tag plus the value XORed with a stream derived from the obscuring key and the entry's key.
/// An entry edited by hand, or written with another obscuring key, fails its check and is dropped.
/// This deters casual edits; it is not encryption.
/// </summary>
public sealed class ObscuredPreferencesStore : PreferenceStore
{
    public const string FileName = "secure-prefs.json";
    private const int TagLength = 8;

    private readonly byte[] _obscuringKey;

    public ObscuredPreferencesStore(string dataFolder, Logger logger, StorageSettings settings)
        : base(Path.Combine(dataFolder, FileName), logger)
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
        if (!CryptographicOperations.FixedTimeEquals(Tag(key, payload), stored.AsSpan(0, TagLength))) return null;
        var text = Encoding.UTF8.GetString(payload);
        return text[0] switch
        {
            'i' when int.TryParse(text.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
            'b' when text is "b0" or "b1" => text == "b1",
            's' => text[1..],
            _ => null,
        };
    }

    private ReadOnlySpan<byte> Tag(string key, byte[] payload)
    {
        var keyBytes = Encoding.UTF8.GetBytes("tag:" + key);
        var message = new byte[keyBytes.Length + payload.Length];
        keyBytes.CopyTo(message, 0);
        payload.CopyTo(message, keyBytes.Length);
        return HMACSHA256.HashData(_obscuringKey, message).AsSpan(0, TagLength);
    }

    /// <summary>XORs in place with a stream of blocks derived from the obscuring key, the entry key and a block counter.</summary>
    private void Scramble(string key, Span<byte> data)
    {
        var seed = Encoding.UTF8.GetBytes("xor:" + key + ":");
        var block = new byte[seed.Length + sizeof(int)];
        seed.CopyTo(block, 0);
        for (var start = 0; start < data.Length; start += HMACSHA256.HashSizeInBytes)
        {
            BitConverter.TryWriteBytes(block.AsSpan(seed.Length), start);
            var stream = HMACSHA256.HashData(_obscuringKey, block);
            var count = Math.Min(stream.Length, data.Length - start);
            for (var i = 0; i < count; i++) data[start + i] ^= stream[i];
        }
    }
}
