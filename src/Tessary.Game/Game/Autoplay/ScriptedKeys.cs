using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A player's keyboard (or gamepad) on a headless run: each press goes down on one frame and up on the next,
/// as a quick finger does, so that two presses of the same key in a row are two presses.
/// </summary>
public sealed class ScriptedKeys(HeadlessHost host)
{
    /// <summary>More presses than any walk across the board needs; a cursor that will not get there gives up.</summary>
    private const int MaxSteps = 64;

    public void Press(Key key)
    {
        host.Input.TapKey(key);
        host.Step(2);
    }

    public void Press(GamepadButton button)
    {
        host.Input.TapButton(button);
        host.Step(2);
    }

    /// <summary>Arrow presses until the play's cursor is on <paramref name="cell"/>; false when it never got there.</summary>
    public bool SteerTo(KeyboardPlay play, Vector2Int cell)
    {
        for (var i = 0; i < MaxSteps && play.Cursor != cell; i++)
        {
            var cursor = play.Cursor;
            if (cursor.x != cell.x) Press(cursor.x < cell.x ? Key.Right : Key.Left);
            else Press(cursor.y < cell.y ? Key.Down : Key.Up);
        }
        return play.Cursor == cell;
    }

    /// <summary>Takes the piece up by its number, steers it to the cell and presses Enter; true when it was placed.</summary>
    public bool PlacePiece(KeyboardPlay play, Shape piece, BoardTile cell)
    {
        if (SlotOf(play.shapeTray, piece) is not { } slot) return false;
        Press(KeyboardPlay.NumberKey(slot));
        if (play.shapeTray.HeldShape != piece || !SteerTo(play, new Vector2Int(cell.xPos, cell.yPos))) return false;
        Press(Key.Enter);
        if (piece.isPlaced) return true;
        Press(Key.Escape);
        return false;
    }

    /// <summary>
    /// Takes the booster up by its number; a dragged one is steered to the cell and used there with Enter.
    /// True when it started its use (the undo: when it was taken up).
    /// </summary>
    public bool UseBooster(KeyboardPlay play, BaseBooster booster, BoardTile cell)
    {
        var index = IndexOf(play.boosterTray, booster);
        if (index < 0) return false;
        Press(play.BoosterKey(index));
        if (!booster.IsDraggable) return true;
        if (!play.boosterTray.IsHeldByKeys || !SteerTo(play, new Vector2Int(cell.xPos, cell.yPos))) return false;
        Press(Key.Enter);
        if (booster.IsActivating || !play.boosterTray.IsHeldByKeys) return true;
        Press(Key.Escape);
        return false;
    }

    private static int? SlotOf(ShapeTray tray, Shape piece)
    {
        for (var slot = 0; slot < tray.numberOfShapes; slot++)
            if (tray.ShapeInSlot(slot) == piece) return slot;
        return null;
    }

    private static int IndexOf(BoosterTray tray, BaseBooster booster)
    {
        for (var i = 0; i < tray.Boosters.Count; i++)
            if (tray.Boosters[i] == booster) return i;
        return -1;
    }
}
