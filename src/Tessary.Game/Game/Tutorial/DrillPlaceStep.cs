namespace Tessary;

/// <summary>Teaches the drill on one tall stack: the drill works on that cell only, whose whole stack is marked.</summary>
public class DrillPlaceStep : BaseBoosterPlaceStep<DrillBooster>
{
    public override void Init()
    {
        base.Init();
        if (targetTile is not null) boosterTray.LimitBoosterToTile<DrillBooster>(targetTile);
    }

    protected override void ShowTarget() => targetTile?.ShowPreviewLine(targetTile.StackSize);
}
