using System.Numerics;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The row of boosters below the board: picks one up under the pointer, drags it with a preview on the cell
/// beneath, uses it where it is dropped (or at once, for one that is tapped) and reports the use.
/// </summary>
public class BoosterTray : Component
{

    /// <summary>The backgrounds sit this far behind their boosters, so no part of a model is cut by its own background.</summary>
    private const float BackgroundDepth = 1.5f;

    public float boosterDraggingUpOffset = 3f;
    public float boosterDragSpeed = 10f;
    public float boosterSnapbackDuration = 0.1f;
    public float trayLength = 30f;
    public Sprite? boosterBackgroundSprite;
    /// <summary>Size of the background picture in its own units, before <see cref="boosterEntryScale"/>.</summary>
    public Vector2 boosterBackgroundSize = Vector2.One;
    public Color boosterBackgroundColor = Color.white;
    public float boosterScale = 1.5f;
    public float boosterEntryScale = 1.5f;
    public List<Template> availableBoosters = new();

    public event Action? OnBoosterStartDragging;
    public event Action? OnBoosterStopDragging;
    public event Action<BaseBooster>? OnBoosterStartUsing;
    public event Action<BaseBooster>? OnBoosterUsed;
    /// <summary>The player pressed a booster that cannot be used now.</summary>
    public event Action<BaseBooster>? OnBoosterRefused;

    private BaseInput input = null!;
    private Board board = null!;
    private bool isInit;
    private bool inputBlocked;
    private BaseBooster? draggingBooster;
    private readonly List<BaseBooster> boosterInstances = new();
    private readonly List<SpriteRenderer> _slotBackgrounds = new();
    private Dictionary<BaseBooster, BoardTile>? allowedTiles;
    private Tween? _snapBack;
    /// <summary>The booster <see cref="_snapBack"/> carries home: picking up another one must not stop it halfway.</summary>
    private BaseBooster? _snapBackBooster;
    /// <summary>The cell a booster held by keys is steered over; none while the pointer has it.</summary>
    private BoardTile? _keyCell;
    private float _refusedAt = float.NegativeInfinity;

    public IReadOnlyList<BaseBooster> Boosters => boosterInstances;
    public bool InputBlocked => inputBlocked;
    public bool IsDraggingBooster => draggingBooster is not null;
    /// <summary>The held booster is steered by keys or the gamepad, not by the pointer.</summary>
    public bool IsHeldByKeys => draggingBooster is not null && _keyCell is not null;

    /// <summary>The picture behind <paramref name="booster"/>'s place in the row; none for a booster not in the tray.</summary>
    public SpriteRenderer? SlotBackgroundOf(BaseBooster booster)
    {
        var index = boosterInstances.IndexOf(booster);
        return index >= 0 && index < _slotBackgrounds.Count ? _slotBackgrounds[index] : null;
    }

    public void Init(Board board)
    {
        if (isInit) return;
        input = BaseInput.GetInput();
        this.board = board;
        PlayerDataManager.BoosterCooldownSeconds = BoosterDataController.GetBoosterCooldown;
        board.OnShapePlaced += _ => CheckBoosterActive();
        board.OnSpecialCleared += _ => CheckBoosterActive();
        CreateBoosters();
        isInit = true;
    }

    /// <summary>True at the first booster that can be used now; the boosters asked refresh their looks.</summary>
    public bool HasActiveBooster
    {
        get
        {
            foreach (var booster in boosterInstances)
                if (booster.CanActivate()) return true;
            return false;
        }
    }

    /// <summary>
    /// Some booster's use was spent in this game, or a booster is hidden (its count set to 0, or the tutorial
    /// hid it): what "without boosters" feats ask about.
    /// </summary>
    public bool HasUsedBooster
    {
        get
        {
            foreach (var booster in boosterInstances)
                if (!booster.GameObject.ActiveSelf || booster.UseSpent) return true;
            return false;
        }
    }

    /// <summary>Each booster's uses left, in tray order.</summary>
    public List<GameState.BoosterData> GetBoosterAmounts()
    {
        var amounts = new List<GameState.BoosterData>(boosterInstances.Count);
        foreach (var booster in boosterInstances) amounts.Add(new GameState.BoosterData(booster.BoosterType, booster.AmountOfUses));
        return amounts;
    }

    public void OverrideBoosterAmount(BoosterType type, int amount)
    {
        foreach (var booster in boosterInstances)
        {
            if (booster.BoosterType != type) continue;
            booster.SetBoosterAmount(amount);
            booster.GameObject.SetActive(amount != 0);
        }
    }

    public void BlockInput() => inputBlocked = true;
    public void UnblockInput() => inputBlocked = false;

    public void ResetBoosterCooldown(BoosterType type)
    {
        foreach (var booster in boosterInstances)
            if (booster.BoosterType == type) booster.ForceResetCooldown();
    }

    public void ResetAllBoosterCooldowns()
    {
        foreach (var booster in boosterInstances) booster.ForceResetCooldown();
    }

    public void DeactivateBoosters()
    {
        foreach (var booster in boosterInstances) booster.GameObject.SetActive(false);
    }

    /// <summary>Every booster refreshes its availability and its looks.</summary>
    public void CheckBoosterActive()
    {
        foreach (var booster in boosterInstances) booster.CanActivate();
    }

    public void ReactivateBooster<T>() where T : BaseBooster
    {
        foreach (var booster in boosterInstances)
            if (booster is T) booster.GameObject.SetActive(true);
    }

    /// <summary>Boosters of class T may then be previewed and dropped on <paramref name="tile"/> only; each is tied once.</summary>
    public void LimitBoosterToTile<T>(BoardTile tile) where T : BaseBooster
    {
        allowedTiles ??= new Dictionary<BaseBooster, BoardTile>();
        foreach (var booster in boosterInstances)
            if (booster is T) allowedTiles.TryAdd(booster, tile);
    }

    public Transform? GetBoosterTransform<T>() where T : BaseBooster
    {
        foreach (var booster in boosterInstances)
            if (booster is T) return booster.Transform;
        Log.Error("Couldn't find booster of type " + typeof(T).Name);
        return null;
    }

    private void CreateBoosters()
    {
        var count = availableBoosters.Count;
        for (var i = 0; i < count; i++)
        {
            var template = availableBoosters[i];
            var boosterObject = template.Instantiate();
            boosterObject.Name = Path.GetFileName(template.Path);
            boosterObject.Transform.SetParent(Transform, keepWorldPlacement: true);
            var x = trayLength / (count + 1) * (i + 1) - trayLength * 0.5f;
            boosterObject.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            if (boosterObject.GetComponent<BaseBooster>() is not { } booster)
            {
                Log.Error("Booster template " + template.Path + " holds no booster; left out.");
                Destroy(boosterObject);
                continue;
            }
            booster.GraphicsParent.LocalEulerAngles = board.Transform.LocalEulerAngles;
            booster.Init(board, boosterScale);
            boosterObject.Transform.LocalScale = new Vector3(board.TileSize);
            booster.OnBoosterActivated += RaiseBoosterUsed;
            boosterInstances.Add(booster);
            CreateBackground(i, x);
        }
    }

    private void CreateBackground(int index, float x)
    {
        var background = new GameObject("BoosterBackground" + (index + 1));
        background.Transform.SetParent(Transform, keepWorldPlacement: true);
        background.Transform.LocalPosition = new Vector3(x, 0f, BackgroundDepth);
        background.Transform.LocalScale = new Vector3(boosterEntryScale, boosterEntryScale, 2f);
        var image = background.AddComponent<SpriteRenderer>();
        image.Sprite = boosterBackgroundSprite;
        image.Size = boosterBackgroundSize;
        image.Color = boosterBackgroundColor;
        _slotBackgrounds.Add(image);
    }

    private void RaiseBoosterUsed(BaseBooster booster)
    {
        OnBoosterUsed?.Invoke(booster);
        EventAggregator.Publish(new BoosterUsedMessage { type = booster.BoosterType });
    }

    protected override void OnUpdate()
    {
        if (!isInit || inputBlocked) return;
        if (draggingBooster is { } held)
        {
            // A press takes a booster held by keys over: from then on it follows the pointer.
            if (_keyCell is not null && input.IsPressing()) _keyCell = null;
            if (_keyCell is not null) SteerByKeys(held, _keyCell);
            else if (!input.IsPressing() || input.IsPressingUp()) Release(held, held.IsDraggable ? AllowedTileUnder(held) : null);
            else if (held.IsDraggable) Drag(held);
        }
        // A touch still counts as pressing on the frame it ends; that frame picks nothing up.
        else if (input.IsPressing() && !input.IsPressingUp())
        {
            TryPickUp();
        }
    }

    private void TryPickUp()
    {
        if (Physics.RaycastFromScreen(input.GetPointerPosition()) is not { } hit) return;
        if (hit.GameObject.GetComponent<BaseBooster>() is not { } booster || PickUp(booster)) return;
        // Once a press: a finger resting on it asks only once.
        if (input.IsPressingDown()) OnBoosterRefused?.Invoke(booster);
    }

    private bool PickUp(BaseBooster booster)
    {
        if (!booster.CanActivate()) return false;
        draggingBooster = booster;
        if (booster.IsDraggable)
        {
            if (_snapBackBooster == booster) _snapBack?.Kill();
            booster.StartDragging();
            OnBoosterStartDragging?.Invoke();
        }
        else
        {
            booster.UseBooster();
        }
        return true;
    }

    /// <summary>
    /// Takes <paramref name="booster"/> up by keys, as the pointer would: a dragged one is then steered over
    /// <paramref name="cell"/>, a tapped one (the undo) is used at once. False while the tray is blocked,
    /// something is held, or the booster cannot be used now.
    /// </summary>
    public bool PickUpByKeys(BaseBooster booster, BoardTile cell)
    {
        if (!isInit || inputBlocked || draggingBooster is not null || !booster.GameObject.ActiveInHierarchy) return false;
        if (!PickUp(booster))
        {
            OnBoosterRefused?.Invoke(booster);
            return false;
        }
        if (booster.IsDraggable) _keyCell = cell;
        else Release(booster, null);
        return true;
    }

    /// <summary>The booster held by keys moves on to <paramref name="cell"/>.</summary>
    public void SteerTo(BoardTile cell)
    {
        if (IsHeldByKeys) _keyCell = cell;
    }

    /// <summary>Uses the booster held by keys on its cell, as a drop there would; where it cannot be used it stays held and shakes, false then.</summary>
    public bool UseHeld()
    {
        if (inputBlocked || !IsHeldByKeys || draggingBooster is not { } booster) return false;
        var tile = Allowed(booster, _keyCell);
        if (tile is not null) booster.UseBoosterAt(tile, BlockInput, UnblockInput);
        if (booster.IsActivating)
        {
            Release(booster, null);
            return true;
        }
        _refusedAt = GameTime.Time;
        return false;
    }

    /// <summary>The booster held by keys goes back to its place.</summary>
    public void PutBack()
    {
        if (!inputBlocked && IsHeldByKeys && draggingBooster is { } booster) Release(booster, null);
    }

    private void SteerByKeys(BaseBooster booster, BoardTile cell)
    {
        var model = booster.GraphicsParent;
        PointerTrail.Glide(model, model.Position, cell.Transform.Position, PointerTrail.RefusalNudge(GameTime.Time - _refusedAt), boosterDragSpeed);
        if (Allowed(booster, cell) is { } tile) booster.PreviewEffectOnTile(tile);
        else booster.HidePreview();
    }

    private void Drag(BaseBooster booster)
    {
        PointerTrail.Follow(booster.GraphicsParent, input.GetPointerPosition(), boosterDraggingUpOffset, boosterDragSpeed);
        if (AllowedTileUnder(booster) is { } tile) booster.PreviewEffectOnTile(tile);
        else booster.HidePreview();
    }

    /// <summary>Lets go of the booster, used on <paramref name="tile"/> when there is one and it can be; else it goes back.</summary>
    private void Release(BaseBooster booster, BoardTile? tile)
    {
        if (tile is not null) booster.UseBoosterAt(tile, BlockInput, UnblockInput);
        if (booster.IsActivating)
        {
            OnBoosterStartUsing?.Invoke(booster);
            booster.HidePreview();
        }
        else
        {
            _snapBack = booster.GraphicsParent.TweenLocalPosition(Vector3.Zero, boosterSnapbackDuration);
            _snapBackBooster = booster;
            booster.EndDragging();
        }
        if (booster.IsDraggable) OnBoosterStopDragging?.Invoke();
        draggingBooster = null;
        _keyCell = null;
    }

    /// <summary>The cell under the booster, unless the booster is tied to another cell.</summary>
    private BoardTile? AllowedTileUnder(BaseBooster booster) => Allowed(booster, booster.CheckForBoardTileHit());

    private BoardTile? Allowed(BaseBooster booster, BoardTile? tile)
    {
        if (tile is null) return null;
        return allowedTiles is not null && allowedTiles.TryGetValue(booster, out var allowed) && allowed != tile ? null : tile;
    }
}
