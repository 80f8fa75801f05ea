/*
 * Carries a shape that is null unless the publisher sets it.
 */
using Tessary;

namespace Events;

public class ShapePlacedMessage { public Shape? shape; }
