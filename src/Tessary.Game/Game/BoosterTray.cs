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

    private BaseInput input = null!;
    private Board board = null!;
    private bool isInit;
    private bool inputBlocked;
    private BaseBooster? draggingBooster;
    private readonly List<BaseBooster> boosterInstances = new();
    private Dictionary<BaseBooster, BoardTile>? allowedTiles;
    private Tween? _snapBack;

    public IReadOnlyList<BaseBooster> Boosters => boosterInstances;
    public bool InputBlocked => inputBlocked;
    public bool IsDraggingBooster => draggingBooster is not null;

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

    /// <summary>Some booster is hidden: its count was set to 0, or the tutorial hid it.</summary>
    public bool HasUsedBooster
    {
        get
        {
            foreach (var booster in boosterInstances)
                if (!booster.GameObject.ActiveSelf) return true;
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
            if (!input.IsPressing() || input.IsPressingUp()) Release(held);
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
        if (hit.GameObject.GetComponent<BaseBooster>() is not { } booster || !booster.CanActivate()) return;
        draggingBooster = booster;
        if (booster.IsDraggable)
        {
            _snapBack?.Kill();
            booster.StartDragging();
            OnBoosterStartDragging?.Invoke();
        }
        else
        {
            booster.UseBooster();
        }
    }

    private void Drag(BaseBooster booster)
    {
        PointerTrail.Follow(booster.GraphicsParent, input.GetPointerPosition(), boosterDraggingUpOffset, boosterDragSpeed);
        if (AllowedTileUnder(booster) is { } tile) booster.PreviewEffectOnTile(tile);
        else booster.HidePreview();
    }

    private void Release(BaseBooster booster)
    {
        if (booster.IsDraggable && AllowedTileUnder(booster) is { } tile)
            booster.UseBoosterAt(tile, BlockInput, UnblockInput);
        if (booster.IsActivating)
        {
            OnBoosterStartUsing?.Invoke(booster);
            booster.HidePreview();
        }
        else
        {
            _snapBack = booster.GraphicsParent.TweenLocalPosition(Vector3.Zero, boosterSnapbackDuration);
            booster.EndDragging();
        }
        if (booster.IsDraggable) OnBoosterStopDragging?.Invoke();
        draggingBooster = null;
    }

    /// <summary>The cell under the booster, unless the booster is tied to another cell.</summary>
    private BoardTile? AllowedTileUnder(BaseBooster booster)
    {
        var tile = booster.CheckForBoardTileHit();
        if (tile is null) return null;
        return allowedTiles is not null && allowedTiles.TryGetValue(booster, out var allowed) && allowed != tile ? null : tile;
    }
}
