/*
 * Carries a tutorial flag, false unless the publisher sets it.
 */
namespace Events;

public class StartSessionMessage { public bool isTutorial; }
