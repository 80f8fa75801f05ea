using Tessary.Engine;

namespace Tessary.Game.Tests.Presentation;

/// <summary>
/// A headless game on a 1080 x 1920 window (one window pixel per reference pixel) with the game's templates
/// registered and a full-screen canvas to place popups under; taps buttons where a player would and records
/// log lines.
/// </summary>
internal sealed class PopupWorld : IDisposable
{
    public PopupWorld(string? dataPath = null)
    {
        Host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920), dataPath: dataPath);
        Host.Runtime.Logger.Output = null;
        Host.Runtime.Logger.MessageReceived += (text, _, type) => Logs.Add((text, type));
        GameTemplates.Register(Host.Runtime);
        Hud = new GameObject("Hud").AddComponent<Canvas>().RectTransform;
    }

    public HeadlessHost Host { get; }
    public RectTransform Hud { get; }
    public List<(string text, LogType type)> Logs { get; } = new();

    public IEnumerable<string> Errors => Logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.text);

    /// <summary>A copy of the template at <paramref name="path"/> placed on the full-screen canvas.</summary>
    public T Copy<T>(string path) where T : Component => Host.Runtime.Templates.Find(path)!.CopyView<T>(Hud.Transform)!;

    /// <summary>Lets entrances and exits play out.</summary>
    public void Settle() => Host.StepSeconds(PopupView.AnimationSeconds + 0.05f);

    /// <summary>Presses the middle of <paramref name="target"/> for a frame and lets go.</summary>
    public void Tap(Selectable target)
    {
        UI.UpdateLayout();
        new ScriptedPointer(Host).Tap(target.RectTransform);
    }

    public void Dispose() => Host.Dispose();
}
