namespace Tessary.Engine.Raylib;

/// <summary>The desktop window cannot be opened here: no display, or the system refused it.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
