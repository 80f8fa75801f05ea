/*
 * Binds the shared integer record format to ObscuredBool, carrying its hidden value and key
 * through JSON unchanged.
 */
namespace Tessary.Engine;

public sealed class ObscuredBoolConverter : ObscuredIntRecordConverter<ObscuredBool>
{
    private protected override ObscuredBool Create(int hidden, int key) => ObscuredBool.FromHidden(hidden, key);
    private protected override (int hidden, int key) Parts(ObscuredBool value) => (value.hiddenValue, value.cryptoKey);
}
