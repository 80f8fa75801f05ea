/*
 * Carries a friend count, zero unless the publisher sets it.
 */
namespace Events;

public class FriendCountMessage { public int friendCount; }
