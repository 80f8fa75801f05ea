using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The designer values of the play scene: board size, tray layout and gestures. Screen areas are in pixels
/// of the 1080 × 1920 reference screen, measured from its top-left corner as on a mock-up.
/// </summary>
[Serializable]
public class GameplaySceneValues
{
    public const string ResourcePath = "Scenes/GameplayIso";

    public int boardSize = 8;
    public int numberOfShapes = 3;
    /// <summary>World position of the tray's centre, below the board.</summary>
    public Vector3 trayPosition = new(0f, -8f, 0f);
    public float trayLength = 9.4f;
    public float shapeScale = 0.6f;
    public float shapeDragSpeed = 90f;
    public float shapeDraggingUpOffset = 3f;
    public float shapeSnapbackDuration = 0.1f;
    public float trayEntryScale = 1.5f;
    public Vector2 trayEntrySize = new(2.3f, 2.3f);
    public float minSwipe = 500f;
    public float tapOffset = 30f;
    public float tapTimeLimit = 0.3f;
    public Rect swipeArea = new(0f, 250f, 1080f, 1000f);
    public Rect tapLeftArea = new(20f, 1090f, 200f, 200f);
    public Rect tapRightArea = new(860f, 1090f, 200f, 200f);
    public float helperChangeStep = 0.2f;
    /// <summary>The stage caption, between the turn arrows.</summary>
    public Rect stageCaptionArea = new(290f, 1150f, 500f, 80f);
    /// <summary>Where the badge pops up when the score passes the best: right of the score.</summary>
    public Rect newBestMarkArea = new(760f, 180f, 270f, 76f);
    /// <summary>The energy coin's diameter and its offset from the undo booster, in reference pixels.</summary>
    public float energyBadgeSize = 90f;
    public Vector2 energyBadgeOffset = new(60f, 55f);

    /// <summary>The shipped values; a missing or broken file, or values no game can run with, give the built-in ones.</summary>
    public static GameplaySceneValues Load()
    {
        var values = Resources.Load<GameplaySceneValues>(ResourcePath);
        var problem = values is null ? "missing" : values.Problem();
        if (problem is null) return values!;
        Log.Error($"Scene values \"{ResourcePath}\" unusable ({problem}); using the built-in ones.");
        return new GameplaySceneValues();
    }

    private string? Problem()
    {
        if (boardSize is < 3 or > 20) return "board size out of range";
        if (numberOfShapes is < 1 or > 5) return "tray slots out of range";
        if (shapeScale <= 0f || trayEntryScale <= 0f) return "a scale is not positive";
        if (shapeDragSpeed <= 0f) return "drag speed is not positive";
        return null;
    }
}
