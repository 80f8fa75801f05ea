using Tessary.Engine;

namespace Tessary;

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
