/*
 * Stores an obscured text's hidden bytes as base64, or as JSON null when the text is absent. The
 * bytes go out still XORed, next to the key that ObscuredString needs to decode them.
 */
using System.Text.Json;

namespace Tessary.Engine;

public sealed class ObscuredStringConverter : ObscuredRecordConverter<ObscuredString, byte[]?>
{
    private protected override byte[]? ReadHidden(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Null ? null : reader.GetBytesFromBase64();

    private protected override void WriteHidden(Utf8JsonWriter writer, byte[]? hidden)
    {
        if (hidden is null) writer.WriteNullValue();
        else writer.WriteBase64StringValue(hidden);
    }

    private protected override ObscuredString Create(byte[]? hidden, int key) => ObscuredString.FromHidden(hidden, key);
    private protected override (byte[]? hidden, int key) Parts(ObscuredString value) => (value.hiddenValue, value.cryptoKey);
}
