/*
 * Carries no reward details, only the fact of being published.
 */
namespace Events;

public class MarollaLoginRewardMessage;
