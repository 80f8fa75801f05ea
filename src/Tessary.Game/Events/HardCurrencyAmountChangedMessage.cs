/*
 * Carries no amount, so handlers must read it elsewhere.
 */
namespace Events;

public class HardCurrencyAmountChangedMessage;
