using System.Text.Json;

namespace Tessary.Engine;

internal abstract class ObscuredIntRecordConverter<TValue> : ObscuredRecordConverter<TValue, int>
{
    protected override int ReadHidden(ref Utf8JsonReader reader) => reader.GetInt32();
    protected override void WriteHidden(Utf8JsonWriter writer, int hidden) => writer.WriteNumberValue(hidden);
}
