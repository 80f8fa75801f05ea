using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Builds the game scene's saver with the booster tray under it (the undo booster finds the saver among its
/// parents): three boosters in a row below the shape tray, on the same slot picture as the pieces.
/// </summary>
public static class BoosterTrayBuilder
{
    /// <summary>World position of the row's centre: below the shape tray, above the bottom of the view.</summary>
    public static readonly Vector3 TrayPosition = new(0f, -11.8f, 0f);

    /// <summary>The tray's local length of 30 comes to 18 world units, boosters 4.5 units apart, about as far as the pieces' slots.</summary>
    public const float TrayScale = 0.6f;

    /// <summary>The slot picture the boosters share with the pieces.</summary>
    public static readonly Sprite Slot = new("Images/TraySlot");

    /// <summary>
    /// The saver's object at the scene root and the tray under it, not yet initialised. Boosters follow the
    /// finger at <paramref name="dragSpeed"/> world units per second, as the scene's pieces do (the component
    /// default of 10 trails a quick drag by a second).
    /// </summary>
    public static GameStateSaver Build(Runtime runtime, float dragSpeed, out BoosterTray boosterTray)
    {
        var game = new GameObject("GameState");
        var saver = game.AddComponent<GameStateSaver>();
        var trayObject = new GameObject("BoosterTray");
        trayObject.Transform.SetParent(game.Transform, keepWorldPlacement: false);
        trayObject.Transform.Position = TrayPosition;
        trayObject.Transform.LocalScale = new Vector3(TrayScale);
        boosterTray = trayObject.AddComponent<BoosterTray>();
        boosterTray.availableBoosters = BoosterModels.Register(runtime);
        boosterTray.boosterBackgroundSprite = Slot;
        boosterTray.boosterBackgroundSize = new Vector2(2.6f, 2.6f);
        boosterTray.boosterDragSpeed = dragSpeed;
        return saver;
    }
}
