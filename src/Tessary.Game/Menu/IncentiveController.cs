using System.Numerics;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>One kind of popup that may stand between a play press and the game.</summary>
public abstract class IncentiveController
{
    /// <summary>Whether the popup is due now; a controller may count this call as a showing.</summary>
    public abstract bool ShouldShow();

    /// <summary>Shows the popup under <paramref name="canvas"/>; <paramref name="callback"/> runs once when it is done, however it ends.</summary>
    public abstract void ShowPopup(Transform canvas, Action callback);

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="canvas"/>, after letting the engine release
    /// what nothing uses. Without a template (logged as <paramref name="loadFailed"/>) or a view, the player
    /// goes straight on: <paramref name="callback"/> runs and the result is null.
    /// </summary>
    protected static T? CopyOrGoOn<T>(Template? template, string loadFailed, Transform canvas, Action callback) where T : Component
    {
        if (template is null)
        {
            Log.Error(loadFailed);
            callback();
            return null;
        }
        Resources.UnloadUnusedAssets();
        var popup = template.CopyView<T>(canvas);
        if (popup is null) callback();
        return popup;
    }
}

/// <summary>
/// Asks for a rating: once at a high score, once at each of a few game-start counts, and then every so
/// many game starts, until the player rates, writes to support or says never.
/// </summary>
public sealed class RateUsPopupController : IncentiveController, IHandle<StartSessionMessage>, IDisposable
{
    public const string BANNED_FROM_REVIEW_KEY = "RateUs-BannedFromReview";
    public const string PLAYED_SESSIONS_KEY = "RateUs-SessionsPlayed";
    public const string SESSION_LIMIT_INDEX_KEY = "RateUs-SessionLimitIndex";
    public const string SCROE_LIMIT_SHOWN_KEY = "RateUs-ScoreLimitShown";
    public const string LoadFailed = "Couldn't load RateUs Popup from Resources";

    private static readonly CachedTemplate Template = new(RateUsPopup.ResourcePath);

    private readonly int _oneTimeScoreLimit;
    private readonly int[] _oneTimeSessionLimits;
    private readonly int _repeatingSessionLimit;
    private int _playedSessions;
    private int _sessionLimitIndex;
    private bool _oneTimeScoreLimitShown;
    private bool _bannedFromReview;
    private readonly Runtime _runtime = Runtime.Require();

    public RateUsPopupController(int oneTimeScoreLimit, int[] oneTimeSessionLimits, int repeatingSessionLimit)
    {
        _oneTimeScoreLimit = oneTimeScoreLimit;
        _oneTimeSessionLimits = oneTimeSessionLimits;
        _repeatingSessionLimit = repeatingSessionLimit;
        _bannedFromReview = ObscuredPreferences.GetBool(BANNED_FROM_REVIEW_KEY, false);
        _playedSessions = ObscuredPreferences.GetInt(PLAYED_SESSIONS_KEY, 0);
        _sessionLimitIndex = ObscuredPreferences.GetInt(SESSION_LIMIT_INDEX_KEY, 0);
        _oneTimeScoreLimitShown = ObscuredPreferences.GetBool(SCROE_LIMIT_SHOWN_KEY, false);
        EventAggregator.Subscribe(this);
    }

    /// <summary>The last request built, or null.</summary>
    public RateUsPopup? Popup { get; private set; }

    public void Handle(StartSessionMessage message)
    {
        if (Runtime.Current != _runtime) return;
        _playedSessions++;
        Store(PLAYED_SESSIONS_KEY, _playedSessions);
    }

    /// <summary>Records what it uses, so it is asked once per play press.</summary>
    public override bool ShouldShow()
    {
        if (_bannedFromReview) return false;
        if (!_oneTimeScoreLimitShown && PlayerDataManager.HighScore >= _oneTimeScoreLimit)
        {
            _oneTimeScoreLimitShown = true;
            ObscuredPreferences.SetBool(SCROE_LIMIT_SHOWN_KEY, true);
            ObscuredPreferences.Flush();
            return true;
        }
        if (_sessionLimitIndex < _oneTimeSessionLimits.Length)
        {
            // The counter is not reset here, so the one-time requests come at their absolute counts.
            if (_playedSessions < _oneTimeSessionLimits[_sessionLimitIndex]) return false;
            _sessionLimitIndex++;
            Store(SESSION_LIMIT_INDEX_KEY, _sessionLimitIndex);
            return true;
        }
        if (_playedSessions < _repeatingSessionLimit) return false;
        _playedSessions %= _repeatingSessionLimit;
        Store(PLAYED_SESSIONS_KEY, _playedSessions);
        return true;
    }

    public override void ShowPopup(Transform canvas, Action callback)
    {
        Popup = CopyOrGoOn<RateUsPopup>(Template.Get(), LoadFailed, canvas, callback);
        Popup?.Init(banned =>
        {
            _bannedFromReview = banned;
            ObscuredPreferences.SetBool(BANNED_FROM_REVIEW_KEY, banned);
            ObscuredPreferences.Flush();
            callback();
        });
    }

    public void Dispose() => EventAggregator.Unsubscribe(this);

    private static void Store(string key, int value)
    {
        ObscuredPreferences.SetInt(key, value);
        ObscuredPreferences.Flush();
    }
}

/// <summary>Invites a player without a linked account to link one, when the online features are on.</summary>
public sealed class FBConnectPopupController : IncentiveController
{
    public const string ResourcePath = "Popups/Popup.ConnectToFB";
    public const string LoadFailed = "Couldn't load Facebook Incentive Popup from Resources";

    /// <summary>The last invitation built, or null.</summary>
    public YesNoPopup? Popup { get; private set; }

    public override bool ShouldShow()
    {
        var online = OnlineHooks.Current;
        return online.BackendConnectionExists && !online.LinkedFB && online.VersionRequirementMet;
    }

    public override void ShowPopup(Transform canvas, Action callback)
    {
        // Loaded on every call: the invitation is rare, and holding it would keep its pictures in memory.
        Popup = CopyOrGoOn<YesNoPopup>(Resources.LoadTemplate(ResourcePath), LoadFailed, canvas, callback);
        Popup?.Init(yes =>
        {
            if (!yes)
            {
                callback();
                return;
            }
            // Whatever the sign-in's outcome, the player goes on to the game.
            var online = OnlineHooks.Current;
            online.HandOverSpinner(LoadingPopup.GetInstance(canvas));
            online.StartFacebookLogin(callback);
        });
    }

    /// <summary>The invitation: what linking gives, and connect or not now.</summary>
    internal static GameObject BuildTemplate()
    {
        var popup = ViewKit.Popup("ConnectToFBPopup", new Vector2(900f, 760f));
        var view = popup.Root.AddComponent<YesNoPopup>();
        ViewKit.Title(popup.Panel, "").Localize("CONNECT_TITLE");
        view.title = ViewKit.Body(popup.Panel, "", 200f, 280f).Localize("CONNECT_ACCOUNT");
        view.noButton = ViewKit.Button(popup.Panel, "NoButton", "", ButtonStyle.Secondary, new Vector2(-200f, -240f), new Vector2(360f, 150f)).Localize("RATE_NOT_NOW");
        view.yesButton = ViewKit.Button(popup.Panel, "YesButton", "", ButtonStyle.Primary, new Vector2(200f, -240f), new Vector2(360f, 150f)).Localize("CONNECT_YES");
        return popup.Root;
    }
}
