using System.Collections;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The player record's upload trigger. A change uploads the record when an account is linked and the version
/// check passed; changes that come in a burst (each placement, each booster use) make one upload a moment
/// after the last of them, and a change during an upload makes one more afterwards.
/// </summary>
public sealed class PlayerRecordUpload : Component
{
    /// <summary>Seconds of quiet after a change before the record goes up.</summary>
    public const float BurstSeconds = 1.5f;

    private static readonly LiveInstance<PlayerRecordUpload> _instance = new();

    private bool _scheduled;
    private bool _uploading;
    private bool _changedDuringUpload;

    public static PlayerRecordUpload? Instance => _instance.Value;

    /// <summary>Uploads made by this run, for the indicator and for tests.</summary>
    public int UploadsStarted { get; private set; }

    protected override void OnCreate()
    {
        if (!_instance.Claim(this)) Destroy(this);
    }

    /// <summary>What <see cref="PlayerDataManager.UploadTrigger"/> calls after a change is saved.</summary>
    public static void Request()
    {
        if (Runtime.Current is null || Instance is not { } trigger || !MayUpload()) return;
        if (trigger._uploading)
        {
            trigger._changedDuringUpload = true;
            return;
        }
        if (trigger._scheduled) return;
        trigger._scheduled = true;
        trigger.StartCoroutine(trigger.UploadAfterBurst());
    }

    private static bool MayUpload() =>
        DBConnection_Ctl.Instance is { versionRequirementMet: true, LinkedFB: true } && TessaryDBConnection_Ctl.Instance is not null;

    private IEnumerator UploadAfterBurst()
    {
        yield return new WaitForSecondsRealtime(BurstSeconds);
        _scheduled = false;
        if (!MayUpload() || TessaryDBConnection_Ctl.Instance is not { } connection) yield break;
        _uploading = true;
        UploadsStarted++;
        if (PlayfabManager.Instance is { } account)
        {
            // The account manager retries, logs, marks a given-up upload for the leaderboards and drives the sign.
            account.UpdateGameData(Uploaded, Uploaded);
            yield break;
        }
        var indicator = ConnectionIndicator.Instance;
        indicator?.BeginConnection();
        var upload = connection.UpdateGameData(() => Done(null, null), Done);
        if (upload is null) yield break;
        yield return upload;
        // A request stopped with its owner reports nothing; the trigger must not stay blocked.
        _uploading = false;
    }

    private void Done(string? condition, string? stackTrace)
    {
        if (condition is null) ConnectionIndicator.Instance?.ConnectionCompleted();
        else
        {
            Log.Info("Error: " + condition);
            ConnectionIndicator.Instance?.ConnectionFalied(condition, stackTrace ?? "");
        }
        Uploaded();
    }

    private void Uploaded()
    {
        _uploading = false;
        if (!_changedDuringUpload) return;
        _changedDuringUpload = false;
        Request();
    }
}
