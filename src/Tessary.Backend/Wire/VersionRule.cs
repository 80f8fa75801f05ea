namespace Tessary.Backend.Wire;

/// <summary>
/// The property names double as SQL parameter names in VersionRules.SetAsync, so rename both
/// together.
/// </summary>
public sealed class VersionRule
{
    public string AppName { get; init; } = "";
    public string CurrentVersion { get; init; } = "";
    public string MinVersion { get; init; } = "";
    public string DisplayText { get; init; } = "";
}
