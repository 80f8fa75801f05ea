using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// What every booster shares: its count of uses, a model that idles with a slow spin, turns grey while it
/// cannot be used and see-through while dragged, and the hooks the booster tray calls to drag, preview and use it.
/// </summary>
public class BaseBooster : Component
{
    /// <summary>Collision layer of the cells; the booster's own hit test probes it.</summary>
    private static readonly Color UnusableColor = new(0.5f, 0.5f, 0.5f);
    private const float DraggedAlpha = 0.2f;

    public int amountOfUses = 1;
    /// <summary>Seconds per full turn of the idle spin.</summary>
    public int idleRotationDuration = 1;
    public GameObject? cooldownObject;
    public Text? cooldownText;
    /// <summary>The model; everything visible moves, spins and scales through it.</summary>
    public Transform graphicsParent = null!;
    private int _startingUses;

    protected float initialScale;
    protected Board board = null!;
    protected readonly List<Color> initialColors = new();
    protected readonly List<MeshRenderer> graphicRenderers = new();
    protected bool isActivating;
    protected Tween? rotatingAnimation;
    protected bool canActivate;
    protected Vector3 initialRotation;
    protected bool isOnCooldown;
    protected bool isDraggable = true;
    protected bool isInit;

    /// <summary>The use animation starts.</summary>
    public event Action? OnStartAnimation;

    /// <summary>The effect has taken place.</summary>
    public event Action<BaseBooster>? OnBoosterActivated;

    public Transform GraphicsParent => graphicsParent;
    public bool IsActivating => isActivating;
    public int AmountOfUses => amountOfUses;

    /// <summary>
    /// This game has spent a use of the booster: fewer are left than it started with (an undo that gives the
    /// use back clears it, a resumed game keeps it).
    /// </summary>
    public bool UseSpent => isInit && amountOfUses < _startingUses;
    public bool IsOnCooldown => isOnCooldown;
    public bool IsDraggable => isDraggable;

    public virtual BoosterType BoosterType
    {
        get
        {
            Log.Error("BoosterType shouldn't be called from the base class");
            return BoosterType.Drill;
        }
    }

    public virtual void Init(Board board, float initialScale)
    {
        if (isInit) return;
        _startingUses = amountOfUses;
        this.board = board;
        this.initialScale = initialScale;
        graphicsParent.LocalScale = new Vector3(initialScale);
        graphicsParent.GameObject.GetComponentsInChildren(graphicRenderers, includeInactive: true);
        initialRotation = graphicsParent.LocalEulerAngles;
        foreach (var renderer in graphicRenderers) initialColors.Add(renderer.Material.Color);
        CheckCooldown();
        canActivate = HasTarget();
        ToggleActive();
        isInit = true;
    }

    /// <summary>Whether the booster can be used now; its looks follow a change.</summary>
    public bool CanActivate()
    {
        CheckCooldown();
        var target = HasTarget();
        if (target != canActivate)
        {
            canActivate = target;
            ToggleActive();
        }
        return canActivate;
    }

    public virtual bool HasTarget() => amountOfUses > 0;

    public virtual void StartDragging()
    {
        if (!CanActivate()) return;
        foreach (var renderer in graphicRenderers) renderer.Material.Color = renderer.Material.Color.WithAlpha(DraggedAlpha);
        graphicsParent.LocalScale = Vector3.One;
    }

    public virtual void EndDragging()
    {
        if (isActivating) return;
        HidePreview();
        ToggleActive();
        graphicsParent.LocalScale = new Vector3(initialScale);
    }

    public virtual void PreviewEffectOnTile(BoardTile tile) { }

    public virtual void HidePreview() { }

    public virtual void UseBooster()
    {
        amountOfUses--;
        if (amountOfUses == 0) PlayerDataManager.SaveBoosterUsedTime(BoosterType);
    }

    public virtual void UseBoosterAt(BoardTile? tile, Action? activateCallback, Action? completeCallback) => UseBooster();

    /// <summary>The cell drawn under the model as the player sees it: the nearest stack along the view direction.</summary>
    public BoardTile? CheckForBoardTileHit() =>
        board.CellDrawnAlong(new Ray(graphicsParent.Position, Camera.Main?.Transform.Forward ?? Vector3.UnitZ));

    public virtual void ActivateEffectAt(BoardTile? tile) => RaiseBoosterActivated();

    protected void RaiseBoosterActivated() => OnBoosterActivated?.Invoke(this);

    protected void RaiseStartAnimation() => OnStartAnimation?.Invoke();

    public virtual void EndAnimation()
    {
        isActivating = false;
        EndDragging();
    }

    /// <summary>After a drag-and-use: the model comes home under the booster, hidden once no use is left.</summary>
    protected void ReturnModelAfterUse()
    {
        graphicsParent.SetParent(Transform, keepWorldPlacement: true);
        graphicsParent.LocalPosition = Vector3.Zero;
        isActivating = false;
        EndDragging();
        if (amountOfUses <= 0) graphicsParent.GameObject.SetActive(false);
    }

    public virtual void ResetRotation()
    {
        rotatingAnimation?.Kill();
        rotatingAnimation = null;
        graphicsParent.LocalRotation = Rotations.Euler(initialRotation);
    }

    public void ForceResetCooldown()
    {
        PlayerDataManager.ResetBoosterCooldown(BoosterType, true);
        CanActivate();
    }

    public void SetBoosterAmount(int amount) => amountOfUses = amount;

    /// <summary>Replaces the running spin with one of <paramref name="degrees"/> about the model's z every <paramref name="seconds"/>.</summary>
    protected void Spin(Transform model, float degrees, float seconds)
    {
        rotatingAnimation?.Kill();
        rotatingAnimation = model.TweenLocalRotateBy(new Vector3(0f, 0f, degrees), seconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>Every renderer of the model takes back the colour it had at <see cref="Init"/>.</summary>
    protected void RestoreColors()
    {
        for (var i = 0; i < graphicRenderers.Count; i++) graphicRenderers[i].Material.Color = initialColors[i];
    }

    private void CheckCooldown()
    {
        if (amountOfUses <= 0) return;
        var ready = PlayerDataManager.IsBoosterReady(BoosterType);
        cooldownObject?.SetActive(!ready);
        cooldownText?.GameObject.SetActive(!ready);
        isOnCooldown = !ready;
    }

    /// <summary>The looks: spinning in its own colours while usable, still and grey otherwise.</summary>
    private void ToggleActive()
    {
        if (isActivating) return;
        ResetRotation();
        if (canActivate)
        {
            Spin(graphicsParent, 360f, idleRotationDuration);
            RestoreColors();
            graphicsParent.GameObject.SetActive(true);
        }
        else
        {
            foreach (var renderer in graphicRenderers) renderer.Material.Color = UnusableColor;
        }
    }
}
