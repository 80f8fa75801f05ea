using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Play without a pointer. The number row takes up what the trays offer, left to right: the pieces first
/// (1, 2, 3), then the boosters (4, 5, 6); Tab and Shift+Tab (pad X) go through the pieces, pad Y through the
/// boosters, and Enter or Space (pad A) with nothing held takes the first piece. A piece or booster taken up
/// this way is steered over the board cell by cell with the arrow keys (d-pad, left stick) and shows the same
/// preview as a drag; Enter, Space or A places it or uses it where it can go, Escape or B puts it back. Q and
/// E (the shoulder buttons) turn the board, the triggers turn a held piece as A and S do.
/// The arrows stay off WASD because A, S and W already turn and throw away a held piece.
/// Everything goes through the trays' own pick-up, preview, placement and snap-back.
/// </summary>
public class KeyboardPlay : Component
{
    private static readonly Key[] NumberRow = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    public Board board = null!;
    public ShapeTray shapeTray = null!;
    public BoosterTray boosterTray = null!;

    private Vector2Int _cursor = new(-1, -1);

    /// <summary>The board cell the held piece or booster is steered over (x the column from the left, y the row from the top).</summary>
    public Vector2Int Cursor => _cursor;

    /// <summary>Something is held by keys: the arrow keys steer it and the board does not turn on them.</summary>
    public bool IsHolding => shapeTray.IsHeldByKeys || boosterTray.IsHeldByKeys;

    /// <summary>Number keys the pieces have at the least, so the booster keys stay put when a tray deals fewer (the tutorial's one).</summary>
    private const int PieceKeys = 3;

    /// <summary>The number key that takes up the booster at <paramref name="index"/> in the booster tray: after the piece keys.</summary>
    public Key BoosterKey(int index) => NumberKey(Math.Max(shapeTray.numberOfShapes, PieceKeys) + index);

    public static Key NumberKey(int index) => index >= 0 && index < NumberRow.Length ? NumberRow[index] : Key.None;

    /// <summary>The pieces are on show: not hidden behind a screen of the tutorial's.</summary>
    private bool TrayShown => shapeTray.GameObject.ActiveInHierarchy;

    protected override void OnUpdate()
    {
        if (!TrayShown) return;
        if (Input.KeyWentDown(Key.Q) || Input.ButtonWentDown(GamepadButton.LeftShoulder)) board.Rotate(TurnDirection.Left);
        else if (Input.KeyWentDown(Key.E) || Input.ButtonWentDown(GamepadButton.RightShoulder)) board.Rotate(TurnDirection.Right);

        // The pointer has something in hand: keys leave it alone.
        if (shapeTray.IsDraggingShape() && !shapeTray.IsHeldByKeys) return;
        if (boosterTray.IsDraggingBooster && !boosterTray.IsHeldByKeys) return;
        if (CursorCell() is not { } cell) return;

        var navigation = Input.Navigation;
        if (ChosenPiece(navigation) is { } piece)
        {
            PutBackHeld();
            shapeTray.PickUpByKeys(piece, cell);
            return;
        }
        if (ChosenBooster() is { } booster)
        {
            PutBackHeld();
            boosterTray.PickUpByKeys(booster, cell);
            return;
        }
        if (!IsHolding)
        {
            if (navigation.Submit && shapeTray.currentShapes.Count > 0 && shapeTray.PickUpByKeys(shapeTray.currentShapes[0], cell))
                navigation.ConsumeSubmit();
            return;
        }
        Steer(navigation);
    }

    /// <summary>
    /// The keys are the game's while nothing covers it; a popup over the game (the end-of-moves question) or a
    /// screen in the place of the trays takes them back, unless a piece or booster is in hand.
    /// </summary>
    protected override void OnLateUpdate() => UI.KeysClaimedByPlay = IsHolding || (TrayShown && !PopupView.AnyOpen);

    protected override void OnDisable() => UI.KeysClaimedByPlay = false;

    private void Steer(NavigationInput navigation)
    {
        var step = navigation.Step;
        if (step != default)
        {
            navigation.ConsumeStep();
            MoveCursor(step);
            if (CursorCell() is { } cell)
            {
                shapeTray.SteerTo(cell);
                boosterTray.SteerTo(cell);
            }
        }
        if (Input.ButtonWentDown(GamepadButton.LeftTrigger)) shapeTray.TurnHeld(TurnDirection.Left);
        else if (Input.ButtonWentDown(GamepadButton.RightTrigger)) shapeTray.TurnHeld(TurnDirection.Right);

        if (navigation.Submit)
        {
            navigation.ConsumeSubmit();
            if (shapeTray.IsHeldByKeys) shapeTray.PlaceHeld();
            else boosterTray.UseHeld();
        }
        else if (navigation.Cancel)
        {
            navigation.ConsumeCancel();
            PutBackHeld();
        }
    }

    private void PutBackHeld()
    {
        shapeTray.PutBack();
        boosterTray.PutBack();
    }

    /// <summary>A piece picked by its number, or the next one by Tab (pad X); none when it is the one already held.</summary>
    private Shape? ChosenPiece(NavigationInput navigation)
    {
        Shape? chosen = null;
        for (var slot = 0; slot < shapeTray.numberOfShapes && chosen is null; slot++)
            if (Input.KeyWentDown(NumberKey(slot))) chosen = shapeTray.ShapeInSlot(slot);

        var direction = navigation.Tab;
        if (direction == 0 && Input.ButtonWentDown(GamepadButton.X)) direction = 1;
        if (chosen is null && direction != 0 && shapeTray.currentShapes.Count > 0)
        {
            navigation.ConsumeTab();
            var pieces = shapeTray.currentShapes;
            var held = shapeTray.IsHeldByKeys ? pieces.IndexOf(shapeTray.HeldShape!) : direction > 0 ? -1 : pieces.Count;
            chosen = pieces[((held + direction) % pieces.Count + pieces.Count) % pieces.Count];
        }
        return chosen is not null && chosen != shapeTray.HeldShape ? chosen : null;
    }

    /// <summary>A usable booster picked by its number, or the next usable one by pad Y.</summary>
    private BaseBooster? ChosenBooster()
    {
        var boosters = boosterTray.Boosters;
        for (var i = 0; i < boosters.Count; i++)
            if (Input.KeyWentDown(BoosterKey(i))) return Usable(boosters[i]) ? boosters[i] : null;
        if (!Input.ButtonWentDown(GamepadButton.Y)) return null;
        for (var i = 0; i < boosters.Count; i++)
        {
            var booster = boosters[i];
            if (Usable(booster)) return booster;
        }
        return null;
    }

    private static bool Usable(BaseBooster booster) => booster.GameObject.ActiveInHierarchy && !booster.IsActivating && booster.CanActivate();

    /// <summary>One cell in the step's direction (screen up is a row up), skipping holes in a shaped board; stays at the edge.</summary>
    private void MoveCursor(Vector2Int step)
    {
        var direction = new Vector2Int(Math.Sign(step.x), -Math.Sign(step.y));
        for (var next = _cursor + direction; Inside(next); next += direction)
        {
            if (board.GetTileAt(next.x, next.y) is null) continue;
            _cursor = next;
            return;
        }
    }

    private bool Inside(Vector2Int cell) => cell.x >= 0 && cell.y >= 0 && cell.x < board.Size && cell.y < board.Size;

    /// <summary>The cell under the cursor; the cursor starts at the cell nearest the board's middle.</summary>
    private BoardTile? CursorCell()
    {
        if (Inside(_cursor) && board.GetTileAt(_cursor.x, _cursor.y) is { } cell) return cell;
        var middle = (board.Size - 1) / 2f;
        BoardTile? nearest = null;
        var best = float.MaxValue;
        for (var x = 0; x < board.Size; x++)
        {
            for (var y = 0; y < board.Size; y++)
            {
                if (board.GetTileAt(x, y) is not { } candidate) continue;
                var distance = (x - middle) * (x - middle) + (y - middle) * (y - middle);
                if (distance >= best) continue;
                best = distance;
                nearest = candidate;
                _cursor = new Vector2Int(x, y);
            }
        }
        return nearest;
    }
}
