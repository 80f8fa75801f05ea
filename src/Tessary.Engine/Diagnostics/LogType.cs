/*
 * Ranks log kinds in ascending severity, because Logger compares them.
 */
namespace Tessary.Engine;

public enum LogType
{
    Info,
    Warning,
    /// <summary>
    /// Logger.ErrorCount counts from here up.
    /// </summary>
    Error,
    Exception,
}
