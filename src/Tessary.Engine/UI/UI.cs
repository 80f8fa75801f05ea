namespace Tessary.Engine;

/// <summary>The current runtime's interface, for game code.</summary>
public static class UI
{
    private static UISystem System => Runtime.Require().UI;

    /// <summary>The pointer is over an element that catches it, this frame.</summary>
    public static bool IsPointerOverElement => System.IsPointerOverElement;

    /// <summary>The current press began over an element: game input leaves it alone.</summary>
    public static bool PressConsumed => System.PressConsumed;

    /// <summary>While set, the game plays with the keys and the interface's focus leaves them alone.</summary>
    public static bool KeysClaimedByPlay
    {
        get => System.KeysClaimedByPlay;
        set => System.KeysClaimedByPlay = value;
    }

    /// <summary>The selectable the keys or the gamepad point at, or none.</summary>
    public static Selectable? Focused => System.Focused;

    /// <summary>Puts the focus where the keys would press next; it shows only while the player steers.</summary>
    public static void MoveFocusTo(Selectable selectable) => System.MoveFocusTo(selectable);

    /// <summary>Brings every rectangle up to date now (after building or resizing elements).</summary>
    public static void UpdateLayout() => System.UpdateLayout();
}
