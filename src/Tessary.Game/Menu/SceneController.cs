using System.Text.Json;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The way between the menu and a game: counts game starts, shows at most one incentive popup before a
/// game when one is due (the rating request first, then the others in turn), and loads the scenes.
/// </summary>
public sealed class SceneController : IHandle<StartSessionMessage>, IDisposable
{
    public const string PLAYED_SESSIONS_KEY = "SceneController-SessionsPlayed";
    public const string FIRST_TIME_SHOWN_KEY = "SceneController-FirstTimeShown";
    public const string ORDER_KEY = "SceneController-Queue";

    public const int RateUsScoreLimit = 15000;
    public static readonly int[] RateUsSessionLimits = [30, 90, 180];
    public const int RateUsRepeatingSessionLimit = 300;

    /// <summary>The rotation of the incentive controllers: indices into the controller list, the first one tried first.</summary>
    [Serializable]
    public sealed class OrderList
    {
        public List<int> list = new();
    }

    private readonly int _firstTimeSessionLimit = 3;
    private readonly int _sessionLimit = 8;
    private int _playedSessions;
    private bool _firtTimeShown;
    private readonly OrderList _orderList;
    private readonly IncentiveController[] _controllers;
    private readonly RateUsPopupController _rateusController;
    // Game starts of another run (a parallel headless game) are not this player's.
    private readonly Runtime _runtime = Runtime.Require();

    public SceneController()
    {
        _rateusController = new RateUsPopupController(RateUsScoreLimit, RateUsSessionLimits, RateUsRepeatingSessionLimit);
        _controllers = [new FBConnectPopupController()];
        _playedSessions = ObscuredPreferences.GetInt(PLAYED_SESSIONS_KEY, 0);
        _firtTimeShown = ObscuredPreferences.GetBool(FIRST_TIME_SHOWN_KEY, false);
        _orderList = ReadOrder(_controllers.Length);
        EventAggregator.Subscribe(this);
    }

    /// <summary>Game starts since the last incentive popup.</summary>
    public int PlayedSessions => _playedSessions;

    public IReadOnlyList<int> Order => _orderList.list;

    public void Handle(StartSessionMessage message)
    {
        if (Runtime.Current != _runtime) return;
        _playedSessions++;
        ObscuredPreferences.SetInt(PLAYED_SESSIONS_KEY, _playedSessions);
        ObscuredPreferences.Flush();
    }

    /// <summary>Shows a due incentive popup that goes on to the game when it is done, or goes to the game at once.</summary>
    public void Play(Transform canvasTransform)
    {
        if (_rateusController.ShouldShow())
        {
            _rateusController.ShowPopup(canvasTransform, GoToGameplay);
            return;
        }
        if (_firtTimeShown)
        {
            if (_playedSessions >= _sessionLimit && ShowIncentivePopup(canvasTransform, GoToGameplay))
            {
                _playedSessions = 0;
                ObscuredPreferences.SetInt(PLAYED_SESSIONS_KEY, 0);
                ObscuredPreferences.Flush();
                return;
            }
        }
        else if (_playedSessions >= _firstTimeSessionLimit && ShowIncentivePopup(canvasTransform, GoToGameplay))
        {
            _playedSessions = 0;
            _firtTimeShown = true;
            ObscuredPreferences.SetInt(PLAYED_SESSIONS_KEY, 0);
            ObscuredPreferences.SetBool(FIRST_TIME_SHOWN_KEY, true);
            ObscuredPreferences.Flush();
            return;
        }
        GoToGameplay();
    }

    public void GoToGameplay() => SceneManager.LoadScene(GameScenes.GameplayIso);

    public void GoToMenu() => SceneManager.LoadScene(GameScenes.MainMenu);

    /// <summary>The first controller in the rotation that has something to show shows it and moves to the back; false when none has.</summary>
    private bool ShowIncentivePopup(Transform canvasTransform, Action callback)
    {
        var list = _orderList.list;
        for (var i = 0; i < list.Count; i++)
        {
            var index = list[i];
            var controller = _controllers[index];
            if (!controller.ShouldShow()) continue;
            list.RemoveAt(i);
            list.Add(index);
            ObscuredPreferences.SetString(ORDER_KEY, JsonUtility.ToJson(_orderList));
            ObscuredPreferences.Flush();
            controller.ShowPopup(canvasTransform, callback);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The stored rotation; absent or empty is every controller in order. A stored text that is not an order of
    /// exactly these controllers starts over in that order too, with a log line, so no controller is lost or repeated.
    /// </summary>
    private static OrderList ReadOrder(int controllerCount)
    {
        var text = ObscuredPreferences.GetString(ORDER_KEY);
        if (text.Length == 0) return DefaultOrder(controllerCount);
        string problem;
        try
        {
            var stored = JsonUtility.FromJson<OrderList>(text);
            if (stored.list is not { Count: > 0 } list) return DefaultOrder(controllerCount);
            if (IsOrderOf(list, controllerCount)) return stored;
            problem = "it is not an order of the incentive popups";
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        Log.Warning($"SceneController: the stored incentive order \"{text}\" could not be read ({problem}); starting over in the default order.");
        return DefaultOrder(controllerCount);
    }

    private static bool IsOrderOf(List<int> list, int count) =>
        list.Count == count && list.All(i => i >= 0 && i < count) && list.Distinct().Count() == count;

    private static OrderList DefaultOrder(int count) => new() { list = Enumerable.Range(0, count).ToList() };

    /// <summary>Stops counting: the menu or game that owned this controller is gone.</summary>
    public void Dispose()
    {
        EventAggregator.Unsubscribe(this);
        _rateusController.Dispose();
    }
}
