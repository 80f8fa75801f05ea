namespace Tessary.Engine;

internal sealed class ObscuredBoolConverter : ObscuredIntRecordConverter<ObscuredBool>
{
    protected override ObscuredBool Create(int hidden, int key) => ObscuredBool.FromHidden(hidden, key);
    protected override (int hidden, int key) Parts(ObscuredBool value) => (value.hiddenValue, value.cryptoKey);
}
