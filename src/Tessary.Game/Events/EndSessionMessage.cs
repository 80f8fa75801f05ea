/*
 * Carries no data; its type alone selects the receiving handlers.
 */
namespace Events;

public class EndSessionMessage;
