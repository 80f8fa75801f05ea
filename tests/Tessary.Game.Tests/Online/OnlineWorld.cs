using Tessary.Engine;

namespace Tessary.Game.Tests.Online;

/// <summary>
/// A headless game whose online side points at <paramref name="serverUrl"/> (none: switched off), with the
/// online services in place, the log recorded and URL opening captured. After an <c>await</c> the test
/// calls <see cref="Use"/> to make the game current on its thread again.
/// </summary>
internal sealed class OnlineWorld : IDisposable
{
    public OnlineWorld(string? serverUrl, string version = "1.0.9", string? dataPath = null)
    {
        Host = new HeadlessHost(dataPath: dataPath);
        GameScenes.Register(Host.Runtime);
        Host.Runtime.ApplicationService.UrlLauncher = Urls;
        Host.Runtime.ApplicationService.Version = version;
        Host.Runtime.Logger.Output = null;
        Host.Runtime.Logger.MessageReceived += (condition, _, type) => Logs.Add((condition, type));
        ServerSettings.Current = serverUrl is null ? ServerSettings.Offline : ServerSettings.For(serverUrl);
        OnlineServices.Ensure();
    }

    public HeadlessHost Host { get; }
    public RecordingLauncher Urls { get; } = new();
    public List<(string text, LogType type)> Logs { get; } = new();
    public IEnumerable<string> Lines => Logs.Select(l => l.text);

    public DBConnection_Ctl Connection => DBConnection_Ctl.Instance!;
    public TessaryDBConnection_Ctl GameConnection => TessaryDBConnection_Ctl.Instance!;
    public ErrorManager Errors => ErrorManager.Instance!;
    public ConnectionIndicator Indicator => ConnectionIndicator.Instance!;

    public OnlineWorld Use()
    {
        Host.Runtime.MakeCurrent();
        return this;
    }

    /// <summary>Steps frames with real time passing until <paramref name="done"/> holds; fails after 20 s.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            Host.Step();
        }
        Assert.True(done(), $"{what} did not happen in time");
    }

    /// <summary>Lets a popup finish its entrance, then presses the middle of <paramref name="target"/> for a frame.</summary>
    public void Tap(Selectable target)
    {
        Host.StepSeconds(PopupView.AnimationSeconds + 0.05f);
        UI.UpdateLayout();
        new ScriptedPointer(Host).Tap(target.RectTransform);
    }

    /// <summary>The account as linked on this device: its id stored and in the profile, its token held.</summary>
    public void Link(string accountId, string token)
    {
        ObscuredPreferences.SetString(DBConnection_Ctl.FB_ID_KEY, accountId);
        Connection.fb_id = accountId;
        AccessToken.Set(token);
    }

    public void Dispose()
    {
        Host.Runtime.MakeCurrent();
        Host.Dispose();
    }
}
