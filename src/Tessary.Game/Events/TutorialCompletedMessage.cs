/*
 * Has no members; subscribers are picked by its type alone.
 */
namespace Events;

public class TutorialCompletedMessage;
