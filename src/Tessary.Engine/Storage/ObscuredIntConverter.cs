namespace Tessary.Engine;

internal sealed class ObscuredIntConverter : ObscuredIntRecordConverter<ObscuredInt>
{
    protected override ObscuredInt Create(int hidden, int key) => ObscuredInt.FromHidden(hidden, key);
    protected override (int hidden, int key) Parts(ObscuredInt value) => (value.hiddenValue, value.cryptoKey);
}
