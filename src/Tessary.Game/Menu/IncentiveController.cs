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
