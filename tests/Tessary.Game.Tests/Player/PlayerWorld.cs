using System.Globalization;
using Events;
using Styles;
using Tessary.Engine;

namespace Tessary.Game.Tests.Player;

/// <summary>
/// A headless game over a data folder that outlives it, so a test can restart the application and see what
/// was kept. Each start is a new run with its own managers; the world pins the culture and the clock, and records
/// log lines, uploads, daily rewards and energy announcements.
/// </summary>
internal sealed class PlayerWorld : IDisposable, IHandle<DailyRewardMessage>, IHandle<HardCurrencyAmountChangedMessage>
{
    public static readonly StyleData Ocean = TestStyle("ocean", 0);
    public static readonly StyleData Forest = TestStyle("forest", 1);

    private readonly CultureInfo _previousCulture = CultureInfo.CurrentCulture;

    public PlayerWorld()
    {
        // Day before month, so a text read back in another order would show.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        Directory.CreateDirectory(DataPath);
        Host = Start();
    }

    public string DataPath { get; } = Path.Combine(Path.GetTempPath(), "tessary-player-" + Guid.NewGuid().ToString("N"));
    public string LegacyPath => DataPath + "/PlayerData.json";
    public HeadlessHost Host { get; private set; }
    public DateTime Now { get; set; } = new(2026, 3, 14, 9, 30, 0);
    public List<(string text, LogType type)> Logs { get; } = new();
    public List<int> Rewards { get; } = new();
    public int Uploads { get; private set; }
    public int CurrencyAnnouncements { get; private set; }
    /// <summary>What the energy read inside each announcement.</summary>
    public List<int> AmountsSeenByListeners { get; } = new();

    public string? StoredRecord => ObscuredPreferences.HasKey(PlayerDataManager.PLAYER_DATA_KEY) ? ObscuredPreferences.GetString(PlayerDataManager.PLAYER_DATA_KEY) : null;

    public IEnumerable<string> Lines(LogType type) => Logs.Where(l => l.type == type).Select(l => l.text);

    /// <summary>Ends this run of the application and starts the next one on the same data.</summary>
    public void Restart()
    {
        Stop();
        Host = Start();
    }

    public void Handle(DailyRewardMessage message)
    {
        if (Runtime.Current == Host.Runtime) Rewards.Add(message.streak);
    }

    public void Handle(HardCurrencyAmountChangedMessage message)
    {
        if (Runtime.Current != Host.Runtime) return;
        CurrencyAnnouncements++;
        AmountsSeenByListeners.Add(HardCurrencyManager.Amount);
    }

    public void Dispose()
    {
        Stop();
        CultureInfo.CurrentCulture = _previousCulture;
        Directory.Delete(DataPath, recursive: true);
    }

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(dataPath: DataPath);
        host.Runtime.Logger.Output = null;
        host.Runtime.Logger.MessageReceived += (text, _, type) => Logs.Add((text, type));
        GameClock.Set(() => Now.ToUniversalTime());
        PlayerDataManager.UploadTrigger = () => Uploads++;
        StyleManager.StyleSource = () => [Ocean, Forest];
        EventAggregator.Subscribe(this);
        return host;
    }

    private void Stop()
    {
        EventAggregator.Unsubscribe(this);
        Host.Runtime.FlushStorage();
        Host.Dispose();
    }

    private static StyleData TestStyle(string id, int index) => new()
    {
        id = id,
        index = index,
        colorsByLayer = [Color.white],
        backgroundColors = [new BackgroundColorSet(), new BackgroundColorSet()],
    };
}
