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

    /// <summary>Gives the account manager the spinner to close when its next sign-in or unlinking ends.</summary>
    void HandOverSpinner(LoadingPopup? spinner);

    /// <summary>Starts the sign-in; <paramref name="callback"/> runs once whatever the outcome.</summary>
    void StartFacebookLogin(Action? callback);

    void UnlinkFbAccount();

    /// <summary>Calls the actions on the account manager's sign-in and sign-out until the handle is disposed.</summary>
    IDisposable ListenToAccount(Action connected, Action disconnected);

    /// <summary>Opens a support e-mail with the player's details.</summary>
    void SendSupportEmail();

    /// <summary>Whether the search engine's host answers (the open web is reachable); a check to wait for.</summary>
    ReachabilityCheck CheckIfGoogleIsReachable();
}

/// <summary>The one place the menus reach the online side through; each run (and each test) may put its own in.</summary>
public static class OnlineHooks
{
    private static readonly RunLocal<IOnlineSide> _side = new();

    public static IOnlineSide Current
    {
        get => _side.Value ?? LiveOnlineSide.Instance;
        set => _side.Value = value;
    }
}

/// <summary>
/// The online side of this run: the backend connection and the account manager where they exist. Where one is
/// missing (no server set, or not started yet), nothing online is met or linked and the game plays on its own.
/// </summary>
public sealed class LiveOnlineSide : IOnlineSide
{
    public static readonly LiveOnlineSide Instance = new();

    public string AccountServiceName => AccountSettings.Current.DisplayName;
    public bool BackendConnectionExists => DBConnection_Ctl.Instance is not null;
    public bool VersionRequirementMet => DBConnection_Ctl.Instance is { versionRequirementMet: true };
    public bool LinkedFB => DBConnection_Ctl.Instance is { LinkedFB: true };
    public bool AccountManagerExists => PlayfabManager.Instance is not null;
    public bool IsLoggedIn => PlayfabManager.Instance is { IsLoggedIn: true };

    /// <summary>Without an account manager no sign-in will run to close it, so the spinner goes at once.</summary>
    public void HandOverSpinner(LoadingPopup? spinner)
    {
        if (PlayfabManager.Instance is { } manager) manager.facebookLoadingPopup = spinner;
        else spinner?.ClosePopup();
    }

    public void StartFacebookLogin(Action? callback)
    {
        if (PlayfabManager.Instance is { } manager) manager.StartFacebookLogin(_ => callback?.Invoke());
        else callback?.Invoke();
    }

    public void UnlinkFbAccount() => PlayfabManager.Instance?.UnlinkFbAccount();

    public IDisposable ListenToAccount(Action connected, Action disconnected) => new AccountListener(PlayfabManager.Instance, connected, disconnected);

    public void SendSupportEmail()
    {
        if (ErrorManager.Instance is { } errors) errors.SendSupportEmail();
        else Log.Warning("Support e-mail: no error manager runs; nothing is composed.");
    }

    public ReachabilityCheck CheckIfGoogleIsReachable() => ReachabilityChecker.CheckIfGoogleIsReachable();

    private sealed class AccountListener : IDisposable
    {
        private readonly PlayfabManager? _manager;
        private readonly Action _connected;
        private readonly Action _disconnected;

        public AccountListener(PlayfabManager? manager, Action connected, Action disconnected)
        {
            _manager = manager;
            _connected = connected;
            _disconnected = disconnected;
            if (manager is null) return;
            manager.ConnectionSuccess += connected;
            manager.DisconnectionSuccess += disconnected;
        }

        public void Dispose()
        {
            if (_manager is null) return;
            _manager.ConnectionSuccess -= _connected;
            _manager.DisconnectionSuccess -= _disconnected;
        }
    }
}
