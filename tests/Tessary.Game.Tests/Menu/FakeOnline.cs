/*
 * Plays the online service for menu tests: settable properties answer what the menus ask, and
 * counters tally what they request. Nothing finishes by itself. A sign-in waits in PendingLogin
 * until the test invokes it, and account listeners hear only what RaiseConnected and
 * RaiseDisconnected pass on.
 */
namespace Tessary.Game.Tests.Menu;

/// <summary>An online side whose answers a test sets, recording what the menus asked of it.</summary>
internal sealed class FakeOnline : IOnlineSide
{
    public string AccountServiceName { get; set; } = "Test account";
    public bool BackendConnectionExists { get; set; } = true;
    public bool VersionRequirementMet { get; set; } = true;
    public bool LinkedFB { get; set; }
    public bool AccountManagerExists { get; set; } = true;
    public bool IsLoggedIn { get; set; }
    public int Logins { get; private set; }
    public int Unlinks { get; private set; }
    public int SupportMails { get; private set; }
    public bool SearchHostReachable { get; set; } = true;
    /// <summary>The completion of the last sign-in, held until the test finishes it.</summary>
    public Action? PendingLogin { get; private set; }
    public LoadingPopup? LoginSpinner { get; private set; }
    private Action? _connected;
    private Action? _disconnected;

    public void HandOverSpinner(LoadingPopup? spinner) => LoginSpinner = spinner;

    public void StartFacebookLogin(Action? callback)
    {
        Logins++;
        // Captured at the start of the sign-in, so a spinner handed over later is not closed by
        // it; HandOverSpinner has to come before StartFacebookLogin.
        var spinner = LoginSpinner;
        PendingLogin = () =>
        {
            spinner?.ClosePopup();
            callback?.Invoke();
        };
    }

    public void UnlinkFbAccount()
    {
        Unlinks++;
        LoginSpinner?.ClosePopup();
    }

    public IDisposable ListenToAccount(Action connected, Action disconnected)
    {
        _connected = connected;
        _disconnected = disconnected;
        return new Stop(this);
    }

    public void RaiseConnected() => _connected?.Invoke();

    public void RaiseDisconnected() => _disconnected?.Invoke();

    public void SendSupportEmail() => SupportMails++;

    public ReachabilityCheck CheckIfGoogleIsReachable() => ReachabilityCheck.Answered(SearchHostReachable);

    private sealed class Stop(FakeOnline online) : IDisposable
    {
        /// <summary>
        /// One pair of callbacks is held at a time: a new ListenToAccount replaces it, and
        /// disposing a registration clears whichever pair is current.
        /// </summary>
        public void Dispose() => online._connected = online._disconnected = null;
    }
}
