using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>The energy amount, one integer in the preferences store, read once and cached.</summary>
public static class HardCurrencyManager
{
    public const string HARD_CURRENCY_KEY = "hard_currency";

    private static int _amount;
    // A flag, not a negative sentinel: undo may take the energy below 0, and that amount is a real one.
    private static bool _loaded;

    /// <summary>No bound is applied; callers add or subtract. Every write is announced and stored at once.</summary>
    public static int Amount
    {
        get
        {
            if (!_loaded)
            {
                _amount = ObscuredPreferences.GetInt(HARD_CURRENCY_KEY, 0);
                _loaded = true;
            }
            return _amount;
        }
        set
        {
            _amount = value;
            _loaded = true;
            EventAggregator.Publish(new HardCurrencyAmountChangedMessage());
            ObscuredPreferences.SetInt(HARD_CURRENCY_KEY, value);
            ObscuredPreferences.Flush();
        }
    }

    internal static void ResetForTests() => _loaded = false;
}
