namespace Tessary.Engine;

/// <summary>Where the game keeps what it saves: the XDG data home plus "Tessary", unless a host says otherwise.</summary>
public static class DataFolder
{
    public const string ApplicationFolderName = "Tessary";

    /// <summary>$XDG_DATA_HOME/Tessary, else ~/.local/share/Tessary.</summary>
    public static string Default =>
        Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The XDG rule: a data home that is unset, empty or relative is ignored.</summary>
    public static string Resolve(string? xdgDataHome, string homeFolder)
    {
        var dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(homeFolder, ".local", "share");
        return Path.Combine(dataHome, ApplicationFolderName);
    }
}
