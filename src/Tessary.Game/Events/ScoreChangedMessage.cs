/*
 * Carries a score, zero unless the publisher sets it.
 */
namespace Events;

public class ScoreChangedMessage { public int score; }
