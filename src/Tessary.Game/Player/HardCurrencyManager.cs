using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>The energy amount, one integer in the preferences store, read once per run and cached.</summary>
public static class HardCurrencyManager
{
    public const string HARD_CURRENCY_KEY = "hard_currency";

    private sealed class RunState
    {
        public int amount;
        // A flag, not a negative sentinel: undo may take the energy below 0, and that amount is a real one.
        public bool loaded;
    }

    private static readonly RunLocal<RunState> States = new();

    /// <summary>No bound is applied; callers add or subtract. Every write is announced and stored at once.</summary>
    public static int Amount
    {
        get
        {
            var state = States.Value ??= new();
            if (!state.loaded)
            {
                state.amount = ObscuredPreferences.GetInt(HARD_CURRENCY_KEY, 0);
                state.loaded = true;
            }
            return state.amount;
        }
        set
        {
            var state = States.Value ??= new();
            state.amount = value;
            state.loaded = true;
            EventAggregator.Publish(new HardCurrencyAmountChangedMessage());
            ObscuredPreferences.SetInt(HARD_CURRENCY_KEY, value);
            ObscuredPreferences.Flush();
        }
    }
}
