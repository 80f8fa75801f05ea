/*
 * Supplies the hidden-value half of the record for types that hide an int, written as a JSON
 * number.
 */
using System.Text.Json;

namespace Tessary.Engine;

public abstract class ObscuredIntRecordConverter<TValue> : ObscuredRecordConverter<TValue, int>
{
    private protected override int ReadHidden(ref Utf8JsonReader reader) => reader.GetInt32();
    private protected override void WriteHidden(Utf8JsonWriter writer, int hidden) => writer.WriteNumberValue(hidden);
}
