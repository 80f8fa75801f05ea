using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The error popup, in two modes: force restart (its only way out quits the game, with a button that mails a
/// report) and try again (it closes). Each initialisation replaces the message, callbacks and button actions.
/// </summary>
public sealed class ErrorPopup : Component
{
    public const string SendReportButtonName = "SendReportButton";
    public const string QuitButtonName = "QuitButton";

    public Text? ErrorMessage;
    public Button? sendReportButton;
    public Button? quitButton;
    public Text? quitButtonText;

    /// <summary>The popup's own canvas, hidden while no error shows.</summary>
    public GameObject? canvas;

    private const float ButtonSpread = 210f;

    public Action? _sendReportCallback;
    public Action? _callback;

    public void InitAsForceRestartError(string message, Action? sendReportCallback, Action? callback)
    {
        Show(message, sendReportCallback, callback);
        if (sendReportButton is not null)
        {
            sendReportButton.GameObject.SetActive(true);
            sendReportButton.OnClick.RemoveAllListeners();
            sendReportButton.OnClick.AddListener(SendReport);
        }
        SetQuitButton(Localization.Lookup("ERROR_CLOSE", "Close"), Quit, alone: sendReportButton is null, closes: false);
    }

    public void InitAsTryAgainError(string message, Action? sendReportCallback, Action? callback)
    {
        Show(message, sendReportCallback, callback);
        sendReportButton?.GameObject.SetActive(false);
        SetQuitButton(Localization.Lookup("ERROR_OK", "Ok"), ClosePopup, alone: true, closes: true);
    }

    public void SendReport() => _sendReportCallback?.Invoke();

    public void ClosePopup()
    {
        _callback?.Invoke();
        canvas?.SetActive(false);
    }

    public void Quit()
    {
        _callback?.Invoke();
        Application.Quit();
    }

    private void Show(string message, Action? sendReportCallback, Action? callback)
    {
        if (ErrorMessage is not null) ErrorMessage.Value = message;
        _sendReportCallback = sendReportCallback;
        _callback = callback;
    }

    /// <summary>
    /// Labels and wires the quit button; without the report button beside it, it moves to the middle. Escape
    /// presses it only where it <paramref name="closes"/> the popup: a stray Escape must not quit the game.
    /// </summary>
    private void SetQuitButton(string label, Action press, bool alone, bool closes)
    {
        if (quitButtonText is not null) quitButtonText.Value = label;
        if (quitButton is null) return;
        quitButton.OnClick.RemoveAllListeners();
        quitButton.OnClick.AddListener(press);
        quitButton.IsCancel = closes;
        var rect = quitButton.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(alone ? 0f : ButtonSpread, rect.AnchoredPosition.Y);
    }

    /// <summary>The popup, hidden, under <paramref name="parent"/>: a warning mark, the message, and the two buttons.</summary>
    internal static ErrorPopup Build(Transform parent)
    {
        var parts = ViewKit.Popup("ErrorPopup", new Vector2(920f, 900f));
        parts.Root.Transform.SetParent(parent, keepWorldPlacement: false);
        parts.Root.GetComponent<Canvas>()!.SortOrder = ViewKit.PopupSortOrder + 50;
        var panel = parts.Panel;
        var popup = parts.Root.AddComponent<ErrorPopup>();
        popup.canvas = parts.Root;

        var mark = ViewKit.Rounded(panel, "Warning", new Vector2(150f), new Vector2(0f, 320f), Palette.Of(ButtonStyle.Danger).face, 75f);
        mark.RaycastTarget = false;
        ConnectionIndicator.DrawWarningMark(mark.RectTransform, 150f, Palette.OnDark);
        popup.ErrorMessage = ViewKit.Label(panel, "ErrorMessage", "", 46f, Palette.Ink, new Vector2(0f, 40f), new Vector2(800f, 380f));

        popup.sendReportButton = ViewKit.Button(panel, SendReportButtonName, "", ButtonStyle.Secondary, new Vector2(-ButtonSpread, -330f), new Vector2(380f, 140f))
            .Localize("ERROR_SEND_REPORT");
        popup.quitButton = ViewKit.Button(panel, QuitButtonName, "", ButtonStyle.Primary, new Vector2(ButtonSpread, -330f), new Vector2(380f, 140f));
        popup.quitButtonText = popup.quitButton.GetComponentInChildren<Text>();
        parts.Root.SetActive(false);
        return popup;
    }
}
