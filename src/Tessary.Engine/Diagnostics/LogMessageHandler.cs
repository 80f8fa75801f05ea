namespace Tessary.Engine;

/// <summary>A log line's text, the stack where it was written (or the exception's), and its kind.</summary>
public delegate void LogMessageHandler(string condition, string stackTrace, LogType type);
