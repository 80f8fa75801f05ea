using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Shows the popups of the main screen one at a time, first opened first shown, and hides the main
/// screen while any of them is up.
/// </summary>
public sealed class CanvasManager : Component
{
    /// <summary>The root of the main screen's interface.</summary>
    public GameObject? mainCanvas;

    private readonly Queue<GameObject> _popupQueue = new();
    private GameObject? _currentPopup;

    /// <summary>The popup now shown, or null.</summary>
    public GameObject? CurrentPopup => _currentPopup.IsAlive() ? _currentPopup : null;

    /// <summary>Shows <paramref name="popup"/> now, or hides it in the queue while another popup is shown.</summary>
    public void OpenPopup(GameObject popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (CurrentPopup is not null)
        {
            popup.SetActive(false);
            _popupQueue.Enqueue(popup);
            return;
        }
        if (mainCanvas.IsAlive()) mainCanvas.SetActive(false);
        Show(popup);
    }

    /// <summary>Hides the current popup and shows the next queued one, or the main screen when none waits.</summary>
    public void ClosePopup()
    {
        CurrentPopup?.SetActive(false);
        while (_popupQueue.TryDequeue(out var next))
        {
            // A queued popup destroyed while it waited has nothing left to show.
            if (!next.IsAlive()) continue;
            Show(next);
            return;
        }
        _currentPopup = null;
        if (mainCanvas.IsAlive()) mainCanvas.SetActive(true);
    }

    private void Show(GameObject popup)
    {
        _currentPopup = popup;
        popup.SetActive(true);
    }
}
