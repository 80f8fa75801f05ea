using System.Globalization;
using System.Text.Json.Serialization;
using Events;
using Tessary;
using Tessary.Engine;

namespace Ach;

/// <summary>
/// One achievement, a designer data item under "Achievements"; its kind (the "kind" member, first in the
/// file) decides which messages move its progress, a percentage where 100 or more means achieved. Every
/// change is reported to the games service at once; an achieved item stops listening.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(TutorialCompleteAch), nameof(TutorialCompleteAch))]
[JsonDerivedType(typeof(ReachTargetScoreAch), nameof(ReachTargetScoreAch))]
[JsonDerivedType(typeof(BreakHighscoreAch), nameof(BreakHighscoreAch))]
[JsonDerivedType(typeof(ClearRowConcurrentAch), nameof(ClearRowConcurrentAch))]
[JsonDerivedType(typeof(ClearRowConsecutivelyAch), nameof(ClearRowConsecutivelyAch))]
[JsonDerivedType(typeof(ClearAllTilesAch), nameof(ClearAllTilesAch))]
[JsonDerivedType(typeof(CheckLeaderboardAch), nameof(CheckLeaderboardAch))]
[JsonDerivedType(typeof(InvitesSentAch), nameof(InvitesSentAch))]
[JsonDerivedType(typeof(SessionLengthAch), nameof(SessionLengthAch))]
public abstract class BaseAch
{
    public const float Achieved = 100f;

    /// <summary>The item's name, also the stem of its text ids ("ACH_" + upper-case name, and that + "_DESC").</summary>
    public string name = "";
    /// <summary>The id at the games service, unique among the items.</summary>
    public string androidId = "";

    protected float _progress;
    protected bool _subscribedToEvents;

    /// <summary>Where progress is reported; none for an item that is not in play.</summary>
    [JsonIgnore] internal IGamesService? gamesService;

    public string AchId => androidId;
    public float Progress => _progress;
    public bool IsSubscribed => _subscribedToEvents;
    public string TitleId => "ACH_" + name.ToUpperInvariant();
    public string DescriptionId => TitleId + "_DESC";

    public virtual void Init() => Subscribe();

    /// <summary>Seeds progress from the service; an achieved item leaves the hub, an unachieved one rejoins it.</summary>
    public void LoadProgress(float progress)
    {
        _progress = progress;
        if (progress >= Achieved && _subscribedToEvents) Unsubscribe();
        else if (progress < Achieved && !_subscribedToEvents) Subscribe();
    }

    public virtual void Update() { }

    protected void ChangeProgress(float progressIncrease) => ApplyProgress(_progress + progressIncrease);

    protected void SetProgress(float progress) => ApplyProgress(progress);

    protected virtual void AchievementUnlocked()
    {
        Unsubscribe();
        Log.Info("<color=magenta> Achievement Unlocked : " + androidId + " " + name + "</color>");
    }

    public virtual void ReportAchievementProgress()
    {
        Log.Info("<color=magenta> Achievement Progress Reported : " + androidId + " " + name + " >> "
            + _progress.ToString(CultureInfo.InvariantCulture) + "</color>");
        // Progress made while signed out is not kept for later: the service's value replaces it at sign-in.
        if (gamesService is not { IsAuthenticated: true } service) return;
        var id = androidId;
        service.ReportProgress(id, _progress, success =>
        {
            if (success) Log.Info("Achievement " + id + " updated succesfully.");
            else Log.Warning("Error while updating achievement " + id);
        });
    }

    private void ApplyProgress(float progress)
    {
        if (_progress >= Achieved) return;
        _progress = progress;
        ReportAchievementProgress();
        if (_progress >= Achieved) AchievementUnlocked();
    }

    private void Subscribe()
    {
        EventAggregator.Subscribe(this);
        _subscribedToEvents = true;
    }

    private void Unsubscribe()
    {
        EventAggregator.Unsubscribe(this);
        _subscribedToEvents = false;
    }
}
