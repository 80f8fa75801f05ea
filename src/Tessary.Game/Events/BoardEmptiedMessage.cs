/*
 * Signals by its type alone, since it carries no data.
 */
namespace Events;

public class BoardEmptiedMessage;
