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
