using System.Text.Json;

namespace Tessary.Engine;

internal sealed class ObscuredStringConverter : ObscuredRecordConverter<ObscuredString, byte[]?>
{
    protected override byte[]? ReadHidden(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Null ? null : reader.GetBytesFromBase64();

    protected override void WriteHidden(Utf8JsonWriter writer, byte[]? hidden)
    {
        if (hidden is null) writer.WriteNullValue();
        else writer.WriteBase64StringValue(hidden);
    }

    protected override ObscuredString Create(byte[]? hidden, int key) => ObscuredString.FromHidden(hidden, key);
    protected override (byte[]? hidden, int key) Parts(ObscuredString value) => (value.hiddenValue, value.cryptoKey);
}
