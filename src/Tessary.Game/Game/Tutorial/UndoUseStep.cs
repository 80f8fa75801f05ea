namespace Tessary;

/// <summary>Asks the player to tap the undo; the pointer bobs over it.</summary>
public class UndoUseStep : BaseArrowPointerStep
{
    public BoosterTray boosterTray = null!;

    public override void StartStep()
    {
        boosterTray.DeactivateBoosters();
        boosterTray.ReactivateBooster<UndoBooster>();
        boosterTray.OnBoosterUsed += BoosterUsed;
        PlaceArrowAt(boosterTray.GetBoosterTransform<UndoBooster>()?.Position ?? boosterTray.Transform.Position);
    }

    private void BoosterUsed(BaseBooster booster)
    {
        // The undo brings back the boosters the position had; the lesson is over, so they go again.
        boosterTray.DeactivateBoosters();
        boosterTray.OnBoosterUsed -= BoosterUsed;
        HideArrow();
        EndStep();
    }

    protected override void OnDestroy() => boosterTray.OnBoosterUsed -= BoosterUsed;
}
