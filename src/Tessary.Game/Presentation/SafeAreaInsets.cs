namespace Tessary;

/// <summary>How far the screen's safe area stands in from each window edge, in the parent element's units.</summary>
public readonly record struct SafeAreaInsets(float left, float right, float bottom, float top);
