using System.Collections;
using System.Numerics;
using Styles;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Offers the pieces in fixed slots below the board: the player picks one up, drags it over the board (the
/// board previews the result) and drops it on the cell under its origin; a piece that does not fit goes back
/// to its slot. A new fill comes only when every piece of the fill is placed. After every change the tray
/// scans the board and announces when no offered piece fits anywhere in any orientation.
/// </summary>
public class ShapeTray : Component
{
    /// <summary>Colliders on this layer are never picked up (interface pieces lying in the world).</summary>
    public const int IgnoredPickUpLayer = 9;

    private const int PickUpMask = ~(1 << IgnoredPickUpLayer);
    public Board board = null!;
    public ShapeFactory factory = null!;
    public float shapeScale = 0.5f;
    public int numberOfShapes = 3;
    public float shapeDragSpeed = 10f;
    public float trayLength = 30f;
    public float shapeDraggingUpOffset = 3f;
    public float shapeSnapbackDuration = 0.1f;
    /// <summary>The slot background picture; none draws a plain square.</summary>
    public Sprite? trayEntrySprite;
    /// <summary>World size of the slot picture before <see cref="trayEntryScale"/>.</summary>
    public Vector2 trayEntrySize = Vector2.One;
    public float trayEntryScale = 1.5f;

    public event Action? OnShapeStartDragging;
    public event Action<Shape>? OnShapeTrayChanged;
    public event Action? OnShapeStopDragging;
    public event Action? OnNoMoreMoves;

    public readonly List<Shape> currentShapes = new();
    public BaseInput input = null!;
    public int currentMovingShape = -1;
    private bool inputBlocked;
    private bool isInit;
    public Vector3 boardRotation;
    public int overridenShapeAmount;
    private Tween? _snapBack;
    /// <summary>The piece <see cref="_snapBack"/> carries home: picking up another one must not stop it halfway.</summary>
    private Shape? _snapBackShape;
    private Coroutine? _scanAfterTurn;
    /// <summary>The cell a piece held by keys is steered over; none while the pointer has it.</summary>
    private BoardTile? _keyCell;
    private float _refusedAt = float.NegativeInfinity;

    public void Init()
    {
        if (isInit) return;
        StyleManager.OnStyleChanged += ChangeStyle;
        input = BaseInput.GetInput();
        boardRotation = board.Transform.LocalEulerAngles;
        CreateShapes();
        isInit = true;
        ScanBoard();
    }

    protected override void OnDestroy()
    {
        if (isInit) StyleManager.OnStyleChanged -= ChangeStyle;
    }

    public void BlockInput() => inputBlocked = true;
    public void UnblockInput() => inputBlocked = false;
    public bool IsDraggingShape() => currentMovingShape != -1;
    public Shape? HeldShape => currentMovingShape == -1 ? null : currentShapes[currentMovingShape];
    /// <summary>The held piece is steered by keys or the gamepad, not by the pointer.</summary>
    public bool IsHeldByKeys => currentMovingShape != -1 && _keyCell is not null;
    public bool InputBlocked => inputBlocked;
    public void OverrideShapeNumber(int shapeNumber) => numberOfShapes = shapeNumber;
    public void OverrideNextShapes(ShapeData[] shapes) => factory.OverrideShapeData(shapes);

    /// <summary>
    /// These records are dealt next and the next fill has exactly as many slots as records (none: a normal
    /// fill). With <paramref name="shouldReload"/> the current pieces are discarded and the fill is dealt now.
    /// </summary>
    public void OverrideCurrentShapes(ShapeData[] shapes, bool shouldReload = false)
    {
        factory.OverrideShapeData(shapes);
        overridenShapeAmount = shapes.Length;
        if (!shouldReload) return;
        if (IsDraggingShape())
        {
            board.ResetHighlightedTiles();
            currentMovingShape = -1;
            _keyCell = null;
        }
        foreach (var shape in currentShapes)
        {
            shape.GameObject.SetActive(false);
            Destroy(shape.GameObject);
        }
        CreateShapes();
    }

    public Shape? GetShapeAt(int index)
    {
        if (index >= 0 && index < currentShapes.Count) return currentShapes[index];
        Log.Error("Index not found in currentShapes!");
        return null;
    }

    public List<ShapeData> GetCurrentShapesData()
    {
        var records = new List<ShapeData>(currentShapes.Count);
        foreach (var shape in currentShapes) records.Add(shape.ShapeData);
        return records;
    }

    /// <summary>
    /// Colours every piece that fits somewhere and greys the rest; announces when none fits. While the board
    /// turns nothing can be placed, so a scan asked for then waits for the turn to end rather than report a
    /// game that is not over.
    /// </summary>
    public void ScanBoard()
    {
        if (board.IsRotating)
        {
            _scanAfterTurn ??= StartCoroutine(ScanAfterTurn());
            return;
        }
        var anyFits = false;
        foreach (var shape in currentShapes)
            if (CanPlaceShape(shape)) anyFits = true;
        if (!anyFits) OnNoMoreMoves?.Invoke();
    }

    private IEnumerator ScanAfterTurn()
    {
        yield return new WaitUntil(() => !board.IsRotating);
        _scanAfterTurn = null;
        ScanBoard();
    }

    private bool CanPlaceShape(Shape shape)
    {
        for (var x = 0; x < board.Size; x++)
        {
            for (var y = 0; y < board.Size; y++)
            {
                if (!board.CanPlaceRotatingShapeAt(shape, new Vector2Int(x, y))) continue;
                shape.Activate();
                return true;
            }
        }
        shape.Deactivate();
        return false;
    }

    /// <summary>The piece resting in (or lifted from) slot <paramref name="slot"/>, counted from 0; none once it is placed.</summary>
    public Shape? ShapeInSlot(int slot)
    {
        var position = SlotPosition(slot);
        foreach (var shape in currentShapes)
            if (shape.initialPosition == position) return shape;
        return null;
    }

    /// <summary>Where slot <paramref name="index"/> rests, in the tray's own space.</summary>
    public Vector3 SlotPosition(int index)
    {
        if (numberOfShapes <= 1) return new Vector3(0f, 0f, 1f);
        return new Vector3(trayLength / (numberOfShapes - 1) * index - trayLength / 2f, 0f, 1f);
    }

    private void CreateShapes()
    {
        currentShapes.Clear();
        for (var i = 0; i < numberOfShapes; i++)
        {
            if (!isInit) CreateSlotBackground(i);
            if (overridenShapeAmount != 0 && i >= overridenShapeAmount) continue;
            var shape = factory.GetShape();
            currentShapes.Add(shape);
            shape.GameObject.Name += " - " + (i + 1);
            shape.Transform.SetParent(Transform, keepWorldPlacement: false);
            shape.initialPosition = SlotPosition(i);
            shape.Transform.LocalRotation = Rotations.Euler(boardRotation);
            shape.Transform.LocalPosition = shape.initialPosition;
            shape.Transform.LocalScale = new Vector3(shapeScale);
        }
        overridenShapeAmount = 0;
    }

    private void CreateSlotBackground(int index)
    {
        var background = new GameObject("ShapeBackground" + (index + 1));
        background.Transform.SetParent(Transform, keepWorldPlacement: false);
        var slot = SlotPosition(index);
        background.Transform.LocalPosition = new Vector3(slot.X, 0f, 5f);
        background.Transform.LocalScale = new Vector3(trayEntryScale, trayEntryScale, 1f);
        var image = background.AddComponent<SpriteRenderer>();
        image.Sprite = trayEntrySprite;
        image.Size = trayEntrySize;
    }

    private void DestroyShape(Shape shape)
    {
        currentShapes.Remove(shape);
        Destroy(shape.GameObject);
        if (currentShapes.Count == 0) CreateShapes();
        OnShapeTrayChanged?.Invoke(shape);
        ScanBoard();
    }

    protected override void OnUpdate()
    {
        if (!isInit || inputBlocked) return;
        if (currentMovingShape == -1)
        {
            // A touch still counts as pressing on the frame it ends; that frame picks nothing up.
            if (input.IsPressing() && !input.IsPressingUp()) TryPickUp();
            return;
        }
        var shape = currentShapes[currentMovingShape];
        // A press takes a piece held by keys over: from then on it follows the pointer.
        if (_keyCell is not null && input.IsPressing()) _keyCell = null;
        if (_keyCell is not null) SteerByKeys(shape, _keyCell);
        else if (input.IsPressingUp()) Drop(shape);
        else if (input.IsPressing()) Drag(shape);
    }

    private void TryPickUp()
    {
        if (Physics.RaycastFromScreen(input.GetPointerPosition(), layerMask: PickUpMask) is not { } hit) return;
        if (hit.GameObject.GetComponent<Shape>() is { } shape) PickUp(shape);
    }

    private bool PickUp(Shape shape)
    {
        var index = currentShapes.IndexOf(shape);
        if (index < 0) return false;
        if (_snapBackShape == shape) _snapBack?.Kill();
        currentMovingShape = index;
        shape.StartDragging();
        OnShapeStartDragging?.Invoke();
        return true;
    }

    /// <summary>
    /// Lifts <paramref name="shape"/> to be steered by keys over <paramref name="cell"/>, as a pick-up by the
    /// pointer would; false while the tray is blocked, something is held, or the piece is not on offer.
    /// </summary>
    public bool PickUpByKeys(Shape shape, BoardTile cell)
    {
        if (!isInit || inputBlocked || IsDraggingShape() || !PickUp(shape)) return false;
        _keyCell = cell;
        return true;
    }

    /// <summary>The piece held by keys moves on to <paramref name="cell"/>; the board previews it there.</summary>
    public void SteerTo(BoardTile cell)
    {
        if (IsHeldByKeys) _keyCell = cell;
    }

    /// <summary>
    /// Places the piece held by keys on its cell, as a drop there would. Where it does not fit it stays held
    /// and shakes its head; false then.
    /// </summary>
    public bool PlaceHeld()
    {
        if (inputBlocked || !IsHeldByKeys || HeldShape is not { } shape) return false;
        _keyCell!.PlaceShape(shape);
        if (shape.isPlaced)
        {
            Finish(shape);
            return true;
        }
        _refusedAt = GameTime.Time;
        return false;
    }

    /// <summary>The piece held by keys goes back to its slot.</summary>
    public void PutBack()
    {
        if (!inputBlocked && IsHeldByKeys && HeldShape is { } shape) Finish(shape);
    }

    /// <summary>Turns the held piece, as A and S do.</summary>
    public void TurnHeld(TurnDirection direction)
    {
        if (!inputBlocked && HeldShape is { } shape) TurnDragged(shape, direction);
    }

    private void SteerByKeys(Shape shape, BoardTile cell)
    {
        // While the board turns its cells swing round; the piece waits for them to settle.
        if (!board.IsRotating)
            PointerTrail.Glide(shape.Transform, shape.OriginPosition, cell.Transform.Position, PointerTrail.RefusalNudge(GameTime.Time - _refusedAt), shapeDragSpeed);
        cell.HighlightShape(shape);
        ReadHeldPieceKeys(shape);
    }

    private void Drag(Shape shape)
    {
        PointerTrail.Follow(shape.Transform, input.GetPointerPosition(), shapeDraggingUpOffset, shapeDragSpeed);

        if (Probe(shape) is { } cell) cell.HighlightShape(shape);
        else board.ResetHighlightedTiles();
        ReadHeldPieceKeys(shape);
    }

    private void ReadHeldPieceKeys(Shape shape)
    {
        if (Input.KeyWentDown(Key.A)) TurnDragged(shape, TurnDirection.Left);
        else if (Input.KeyWentDown(Key.S)) TurnDragged(shape, TurnDirection.Right);
        else if (Input.KeyWentDown(Key.W)) Discard(shape);
    }

    /// <summary>The preview belongs to the footprint before the turn; the next probe shows the turned one.</summary>
    private void TurnDragged(Shape shape, TurnDirection direction)
    {
        shape.Rotate(direction);
        board.ResetHighlightedTiles();
    }

    private void Discard(Shape shape)
    {
        board.ResetHighlightedTiles();
        OnShapeStopDragging?.Invoke();
        currentMovingShape = -1;
        _keyCell = null;
        DestroyShape(shape);
    }

    private void Drop(Shape shape)
    {
        Probe(shape)?.PlaceShape(shape);
        Finish(shape);
    }

    /// <summary>The end of every hold: a placed piece leaves the tray, any other goes back to its slot.</summary>
    private void Finish(Shape shape)
    {
        board.ResetHighlightedTiles();
        shape.EndDragging();
        OnShapeStopDragging?.Invoke();
        Log.Current.Event($"piece {(shape.isPlaced ? "placed" : "returned")}");
        if (shape.isPlaced) DestroyShape(shape);
        else
        {
            _snapBack = shape.Transform.TweenLocalPosition(shape.initialPosition, shapeSnapbackDuration);
            _snapBackShape = shape;
        }
        currentMovingShape = -1;
        _keyCell = null;
    }

    /// <summary>The board cell straight behind the piece's origin.</summary>
    private static BoardTile? Probe(Shape shape) => BoardTileTemplate.CellBehind(shape.OriginPosition);

    private void ChangeStyle(Style style) => OverrideCurrentShapes(GetCurrentShapesData().ToArray(), true);
}
