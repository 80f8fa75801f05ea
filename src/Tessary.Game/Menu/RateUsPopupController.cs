/*
 * Decides when a rating request is due and runs it. The constructor loads the saved progress and
 * subscribes to game starts; Handle counts them, ShouldShow tests the counts and uses up the
 * request it grants, and ShowPopup builds the popup and saves the answer. ShowPopup checks no
 * condition itself, so call it only after ShouldShow returns true, as SceneController.Play does.
 */
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Asks for a rating: once at a high score, once at each of a few game-start counts, and then every so
/// many game starts, until the player rates, writes to support or says never.
/// </summary>
public sealed class RateUsPopupController : IncentiveController, IHandle<StartSessionMessage>, IDisposable
{
    /// <summary>
    /// These key strings name saved values: changing one makes its value start again from the
    /// default.
    /// </summary>
    public const string BANNED_FROM_REVIEW_KEY = "RateUs-BannedFromReview";
    public const string PLAYED_SESSIONS_KEY = "RateUs-SessionsPlayed";
    public const string SESSION_LIMIT_INDEX_KEY = "RateUs-SessionLimitIndex";
    public const string SCROE_LIMIT_SHOWN_KEY = "RateUs-ScoreLimitShown";
    public const string LoadFailed = "Couldn't load RateUs Popup from Resources";

    private static readonly CachedTemplate Template = new(RateUsPopup.ResourcePath);

    private readonly int _oneTimeScoreLimit;
    /// <summary>
    /// Expected in ascending order, since the count they are compared with is not reset between
    /// them.
    /// </summary>
    private readonly int[] _oneTimeSessionLimits;
    private readonly int _repeatingSessionLimit;
    private int _playedSessions;
    /// <summary>
    /// Index of the next unused one-time limit; equal to the array length once all are used.
    /// </summary>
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
        // Comes last, so a game start is added to the loaded count.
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
            // A session limit due at the same time is left unused and stays due for the next call.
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
        // Keeps the starts beyond the limit: with a limit of 300, a count of 305 becomes 5, so the
        // next request is due 295 starts later. The limit must not be zero, or the remainder
        // throws.
        _playedSessions %= _repeatingSessionLimit;
        Store(PLAYED_SESSIONS_KEY, _playedSessions);
        return true;
    }

    public override void ShowPopup(Transform canvas, Action callback)
    {
        Popup = CopyOrGoOn<RateUsPopup>(Template.Get(), LoadFailed, canvas, callback);
        Popup?.Init(banned =>
        {
            // The answer is saved before the callback, which may load another scene.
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
