using System.Numerics;
using Styles;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The list of every style, one row each: the player picks an unlocked one and the game re-colours at once.
/// Opening it clears the new-style count. One style may also be unlocked for a rewarded video.
/// </summary>
public sealed class StyleChangePopup : Component
{
    public const string ResourcePath = "Popups/Popup.StyleSelect";
    /// <summary>The plain preference holding the kind of reward a running video pays out.</summary>
    public const string REWARD_KEY = "RewardKey";
    public const int StyleRewardKind = 1;
    /// <summary>The one style offered for a video.</summary>
    public const string VideoStyleId = "deepseacathedral";

    private static readonly CachedTemplate Template = new(ResourcePath);

    /// <summary>The row already in the list; further rows are built beside it.</summary>
    public StyleEntry firstEntry = null!;
    public Button? closeButton;
    public Action? closeCallback;
    public readonly List<StyleEntry> entries = new();

    private bool _closeCallbackRun;

    /// <summary>A new copy at the scene root; the caller places it and calls <see cref="Init"/>.</summary>
    public static StyleChangePopup? GetInstance() => Template.Copy<StyleChangePopup>(releaseUnusedAfterLoad: true);

    public void Init(Action? closeCallback = null)
    {
        StyleManager.ResetNewStyleCounter();
        this.closeCallback = closeCallback;
        closeButton?.OnClick.AddListener(ClosePopup);
        var styles = StyleManager.AvailableStyles;
        for (var i = 0; i < styles.Count; i++)
        {
            var entry = i == 0 ? firstEntry : StyleEntry.Build(firstEntry.Transform.Parent!);
            entries.Add(entry);
            entry.watchVidBtn.OnClick.AddListener(UnlockStyle);
            entry.Init(styles[i], SelectStyle);
        }
        // No styles at all: the empty row would only show placeholders.
        if (styles.Count == 0) firstEntry.GameObject.SetActive(false);
    }

    /// <summary>Asks for the video that unlocks <see cref="VideoStyleId"/>; the reward is paid when it was watched to the end.</summary>
    public void UnlockStyle()
    {
        Preferences.SetInt(REWARD_KEY, StyleRewardKind);
        if (Ads.ShowRewardedVideo(PayOutReward)) return;
        // Nothing plays, so nothing is pending.
        Preferences.DeleteKey(REWARD_KEY);
        foreach (var entry in entries) entry.ShowVideoUnavailable();
    }

    private void PayOutReward()
    {
        if (Preferences.GetInt(REWARD_KEY) != StyleRewardKind) return;
        Preferences.DeleteKey(REWARD_KEY);
        PlayerDataManager.UnlockStyle(VideoStyleId);
        if (!this.IsAlive()) return;
        foreach (var entry in entries) entry.Unlock();
    }

    private void SelectStyle(Style style)
    {
        StyleManager.SelectStyle(style);
        foreach (var entry in entries) entry.SetupSelected();
    }

    private void ClosePopup() => PopupView.Dismiss(this, RunCloseCallback);

    /// <summary>A list still open when its scene goes or the game closes ends as a close does, so the pick is kept.</summary>
    protected override void OnDestroy() => RunCloseCallback();

    protected override void OnApplicationQuit() => RunCloseCallback();

    private void RunCloseCallback()
    {
        if (_closeCallbackRun) return;
        _closeCallbackRun = true;
        closeCallback?.Invoke();
    }

    internal static GameObject BuildTemplate()
    {
        var panelSize = new Vector2(960f, 1640f);
        var popup = ViewKit.Popup("Popup.StyleSelect", panelSize);
        ViewKit.Title(popup.Panel, "").Localize("STYLE_TITLE");
        var view = popup.Root.AddComponent<StyleChangePopup>();
        view.closeButton = ViewKit.CloseButton(popup.Panel, new Vector2(380f, 700f));

        var list = ViewKit.ScrollingRows(popup.Panel, new Vector2(880f, 1420f), new Vector2(0f, -90f), spacing: 22f, paddingTop: 10f, paddingBottom: 10f);
        view.firstEntry = StyleEntry.Build(list.Content!.Transform);
        return popup.Root;
    }
}
