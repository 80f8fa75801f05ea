/*
 * Carries a streak count, zero unless the publisher sets it.
 */
namespace Events;

public class DailyRewardMessage { public int streak; }
