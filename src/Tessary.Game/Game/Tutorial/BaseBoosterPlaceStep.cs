namespace Tessary;

/// <summary>Asks the player to drag booster <typeparamref name="T"/> onto the target cell; the other boosters are hidden.</summary>
public abstract class BaseBoosterPlaceStep<T> : BaseBoardPlaceStep where T : BaseBooster
{
    public BoosterTray boosterTray = null!;

    public override void StartStep()
    {
        boosterTray.DeactivateBoosters();
        boosterTray.ReactivateBooster<T>();
        boosterTray.OnBoosterStartUsing += BoosterStartUsing;
        boosterTray.OnBoosterUsed += BoosterUsed;
        StartDragAnim(boosterTray.GetBoosterTransform<T>()?.Position ?? boosterTray.Transform.Position);
    }

    private void BoosterStartUsing(BaseBooster booster)
    {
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
    }

    protected override void OnDestroy() => StopListening();
}
