using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A player's finger on a headless run: presses where a world point or an interface element appears on the
/// screen, moves over several frames and lets go, stepping the frames as it goes.
/// </summary>
public sealed class ScriptedPointer(HeadlessHost host)
{
    /// <summary>Frames a drag takes to travel from the press to its target, as a quick hand would.</summary>
    private const int DragFrames = 5;
    /// <summary>How long to wait at most for a dragged object to trail to its target.</summary>
    private const int TrailFrames = 120;
    private const float Near = 0.05f;

    private Vector2 _position;

    public static Vector2 ScreenOf(Vector3 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("The scene has no main camera.");
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public static Vector2 ScreenOf(RectTransform element) => element.ScreenRect.center;

    public void Press(Vector2 screen)
    {
        _position = screen;
        host.Input.Press(screen);
        host.Step();
    }

    public void Release()
    {
        host.Input.Release();
        host.Step();
    }

    /// <summary>A short press and release on the spot: a button, a tap area.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    public void Tap(RectTransform element) => Tap(ScreenOf(element));

    /// <summary>Moves the held pointer to <paramref name="target"/> in even steps over a few frames.</summary>
    public void MoveTo(Vector2 target)
    {
        var from = _position;
        for (var i = 1; i <= DragFrames; i++)
        {
            host.Input.MoveTo(Vector2.Lerp(from, target, i / (float)DragFrames));
            host.Step();
        }
        _position = target;
    }

    /// <summary>
    /// Picks up the tray's piece, drags it until its origin is over the cell and lets go; false when the
    /// piece never got there (it snaps back to its slot).
    /// </summary>
    public bool DragPiece(ShapeTray tray, Shape piece, BoardTile cell)
    {
        Press(ScreenOf(piece.Transform.Position));
        // The piece grows to full size when picked up; its origin's offset is measured after that.
        var originFromPivot = piece.OriginPosition - piece.Transform.Position;
        var target = cell.Transform.Position;
        MoveTo(ScreenOf(target - originFromPivot - Vector3.UnitY * tray.shapeDraggingUpOffset));
        var arrived = host.StepUntil(() => !piece.IsAlive() || IsOver(piece.OriginPosition, target), TrailFrames);
        Release();
        return arrived;
    }

    /// <summary>Drags a booster's model over the cell and drops it there; false when it never got there.</summary>
    public bool DragBooster(BoosterTray tray, BaseBooster booster, BoardTile cell)
    {
        // The drill takes the stack drawn under it: aim at the cell's top as the player would.
        var arrived = HoldBoosterOver(tray, booster, cell.DrawnTop);
        Release();
        return arrived;
    }

    /// <summary>Picks up a booster's model and drags it over a world point, still held; false when it never got there.</summary>
    public bool HoldBoosterOver(BoosterTray tray, BaseBooster booster, Vector3 target)
    {
        Press(ScreenOf(booster.Transform.Position));
        MoveTo(ScreenOf(target - Vector3.UnitY * tray.boosterDraggingUpOffset));
        var model = booster.GraphicsParent;
        return host.StepUntil(() => IsOver(model.Position, target), TrailFrames);
    }

    /// <summary>Over the point as the camera sees it: depth does not matter.</summary>
    private static bool IsOver(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < Near && MathF.Abs(a.Y - b.Y) < Near;
}
