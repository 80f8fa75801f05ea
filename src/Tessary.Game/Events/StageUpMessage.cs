/*
 * Carries a stage number, zero unless the publisher sets it.
 */
namespace Events;

public class StageUpMessage { public int currentStage; }
