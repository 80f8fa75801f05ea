/*
 * Has no members, so handlers can act only on its arrival.
 */
namespace Events;

public class LeaderboardEnterMessage;
