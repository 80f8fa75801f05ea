namespace Tessary;

/// <summary>Tapped, takes back the last placement or booster use; usable whenever an earlier position exists.</summary>
public class UndoBooster : BaseBooster
{
    public GameStateSaver? stateSaver;

    public override BoosterType BoosterType => BoosterType.Undo;

    public override void Init(Board board, float initialScale)
    {
        if (isInit) return;
        isDraggable = false;
        stateSaver = GetComponentInParent<GameStateSaver>();
        base.Init(board, initialScale);
    }

    public override bool HasTarget() => stateSaver is { HasAvailableUndo: true };

    /// <summary>Its uses are never counted down: one tap, one undo.</summary>
    public override void UseBooster()
    {
        if (!CanActivate()) return;
        stateSaver!.Undo();
        RaiseBoosterActivated();
    }

    protected override void OnUpdate()
    {
        if (isInit && canActivate != HasTarget()) CanActivate();
    }
}
