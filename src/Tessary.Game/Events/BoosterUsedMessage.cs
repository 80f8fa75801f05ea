/*
 * Carries a booster type, left at its default unless set.
 */
using Tessary;

namespace Events;

public class BoosterUsedMessage { public BoosterType type; }
