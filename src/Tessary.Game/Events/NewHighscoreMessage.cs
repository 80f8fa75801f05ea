/*
 * Carries no score, so handlers must get it elsewhere.
 */
namespace Events;

public class NewHighscoreMessage;
