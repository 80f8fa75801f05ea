/*
 * Binds the shared integer record format to ObscuredInt, carrying its hidden value and key through
 * JSON unchanged.
 */
namespace Tessary.Engine;

public sealed class ObscuredIntConverter : ObscuredIntRecordConverter<ObscuredInt>
{
    private protected override ObscuredInt Create(int hidden, int key) => ObscuredInt.FromHidden(hidden, key);
    private protected override (int hidden, int key) Parts(ObscuredInt value) => (value.hiddenValue, value.cryptoKey);
}
