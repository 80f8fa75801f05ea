namespace Tessary.Engine;

/// <summary>Logging for game code, through the current runtime (the console when there is none).</summary>
public static class Log
{
    private static readonly Logger Fallback = new();

    public static Logger Current => Runtime.Current?.Logger ?? Fallback;

    public static void Info(string message) => Current.Info(message);
    public static void Warning(string message) => Current.Warning(message);
    public static void Error(string message) => Current.Error(message);
    public static void Exception(Exception exception) => Current.Exception(exception);
}
