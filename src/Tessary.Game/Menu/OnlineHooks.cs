using Tessary.Engine;

namespace Tessary;

/// <summary>What the menus ask of the online side (the backend connection, the account manager, support).</summary>
public interface IOnlineSide
{
    /// <summary>The name the player knows the account service by, in "LOG OUT FROM ..." and the link buttons.</summary>
    string AccountServiceName { get; }

    /// <summary>The backend connection exists in this run.</summary>
    bool BackendConnectionExists { get; }

    /// <summary>The version check passed, which switches the online features on.</summary>
    bool VersionRequirementMet { get; }

    /// <summary>An account is linked to this installation.</summary>
    bool LinkedFB { get; }

    /// <summary>The account manager exists in this run.</summary>
    bool AccountManagerExists { get; }

    /// <summary>The account manager holds a signed-in account.</summary>
    bool IsLoggedIn { get; }

    /// <summary>Starts the sign-in with <paramref name="spinner"/> shown; <paramref name="done"/> runs once whatever the outcome.</summary>
    void StartLogin(LoadingPopup? spinner, Action? done);

    /// <summary>Unlinks the account with <paramref name="spinner"/> shown while it runs.</summary>
    void Unlink(LoadingPopup? spinner);

    /// <summary>Calls the actions on the account manager's sign-in and sign-out until the handle is disposed.</summary>
    IDisposable ListenToAccount(Action connected, Action disconnected);

    /// <summary>Opens a support e-mail with the player's details.</summary>
    void SendSupportEmail();

    /// <summary>The search engine's host answers (whether the open web is reachable).</summary>
    bool IsSearchHostReachable();
}

/// <summary>The one place the menus reach the online side through; each run (and each test) may put its own in.</summary>
public static class OnlineHooks
{
    private static readonly RunLocal<IOnlineSide> _side = new();

    public static IOnlineSide Current
    {
        get => _side.Value ?? OfflineSide.Instance;
        set => _side.Value = value;
    }
}

/// <summary>
/// The online side while this build runs none: nothing is met or linked, so the connect invitation and the
/// leaderboard stay away, the link buttons stay hidden, and the game plays entirely on its own.
/// </summary>
public sealed class OfflineSide : IOnlineSide, IDisposable
{
    public static readonly OfflineSide Instance = new();

    public string AccountServiceName => "Tessary account";
    public bool BackendConnectionExists => false;
    public bool VersionRequirementMet => false;
    public bool LinkedFB => false;
    public bool AccountManagerExists => false;
    public bool IsLoggedIn => false;

    public void StartLogin(LoadingPopup? spinner, Action? done)
    {
        spinner?.ClosePopup();
        done?.Invoke();
    }

    public void Unlink(LoadingPopup? spinner) => spinner?.ClosePopup();

    public IDisposable ListenToAccount(Action connected, Action disconnected) => this;

    /// <summary>Support needs no account: the error manager's mail goes out whenever one runs.</summary>
    public void SendSupportEmail()
    {
        if (ErrorManager.Instance is { } errors) errors.SendSupportEmail();
        else Log.Warning("Support e-mail: this run has no error manager; nothing is sent.");
    }

    public bool IsSearchHostReachable() => true;

    /// <summary>Nothing listens, so there is nothing to stop.</summary>
    public void Dispose()
    {
    }
}
