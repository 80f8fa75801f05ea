/*
 * Keeps "not yet checked" apart from a host's yes or no.
 */
namespace Tessary;

public enum Reachability
{
    /// <summary>
    /// Zero, so a new field starts unchecked.
    /// </summary>
    Undefined = 0,
    Reachable = 1,
    NotReachable = 2,
}
