namespace Tessary;

/// <summary>Asks the player to drag booster <typeparamref name="T"/> onto the target cell; the other boosters are hidden.</summary>
public abstract class BaseBoosterPlaceStep<T> : BaseBoardPlaceStep where T : BaseBooster
{
    public BoosterTray boosterTray = null!;

    private bool _using;

    public override void StartStep()
    {
        boosterTray.DeactivateBoosters();
        boosterTray.ReactivateBooster<T>();
        boosterTray.OnBoosterStartUsing += BoosterStartUsing;
        boosterTray.OnBoosterUsed += BoosterUsed;
        boosterTray.OnBoosterStopDragging += BoosterLetGo;
        ShowTarget();
        StartDragAnim(boosterTray.GetBoosterTransform<T>()?.Position ?? boosterTray.Transform.Position);
    }

    /// <summary>What the lesson marks on the board, if anything; shown again when the booster was taken up and put back.</summary>
    protected virtual void ShowTarget()
    {
    }

    private void BoosterLetGo()
    {
        if (!_using) ShowTarget();
    }

    private void BoosterStartUsing(BaseBooster booster)
    {
        _using = true;
        StopArrowAnim();
        HideArrow();
    }

    private void BoosterUsed(BaseBooster booster)
    {
        StopListening();
        // Used here for the lesson, it is ready again for the first real game.
        booster.ForceResetCooldown();
        EndStep();
    }

    private void StopListening()
    {
        boosterTray.OnBoosterStartUsing -= BoosterStartUsing;
        boosterTray.OnBoosterUsed -= BoosterUsed;
        boosterTray.OnBoosterStopDragging -= BoosterLetGo;
    }

    protected override void OnDestroy() => StopListening();
}
