namespace Tessary;

/// <summary>
/// The account service as the game knows it: the name players read for it (the setting
/// <see cref="DisplayNameVariable"/>, default "Tessary account"), the game's client id at its sign-in, and
/// how long a sign-in in the browser may take before the game gives up on it.
/// </summary>
public sealed record AccountSettings
{
    public const string DisplayNameVariable = "TESSARY_ACCOUNT_NAME";
    public const string DefaultDisplayName = "Tessary account";
    public const string DesktopClientId = "tessary-desktop";

    private static readonly RunLocal<AccountSettings> _current = new();

    public string DisplayName { get; init; } = DefaultDisplayName;
    public string ClientId { get; init; } = DesktopClientId;

    /// <summary>Long enough to sign up with a new password, short enough that a closed browser does not keep the game waiting.</summary>
    public TimeSpan SignInTimeout { get; init; } = TimeSpan.FromMinutes(3);

    public static AccountSettings Current
    {
        get => _current.Value ??= FromEnvironment(Environment.GetEnvironmentVariable);
        set => _current.Value = value;
    }

    public static AccountSettings FromEnvironment(Func<string, string?> environment) =>
        environment(DisplayNameVariable) is { } name && !string.IsNullOrWhiteSpace(name) ? new AccountSettings { DisplayName = name.Trim() } : new AccountSettings();
}
