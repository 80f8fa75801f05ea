using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A held piece or booster trails the pointer (or, held by keys, glides to the chosen cell) at a fixed depth
/// in front of the camera.
/// </summary>
internal static class PointerTrail
{
    /// <summary>How far in front of the camera a held object travels.</summary>
    public const float Depth = 8f;

    /// <summary>Moves <paramref name="held"/> towards the pointer, a little above it, by at most <paramref name="speed"/> units a second.</summary>
    public static void Follow(Transform held, Vector2 pointer, float upOffset, float speed)
    {
        if (Camera.Main is not { } camera) return;
        MoveTowards(held, camera.ScreenToWorldPoint(new Vector3(pointer, Depth)) + Vector3.UnitY * upOffset, speed);
    }

    /// <summary>
    /// Moves <paramref name="held"/> so that its point <paramref name="anchor"/> travels towards the spot in front
    /// of <paramref name="over"/> as the camera sees it, offset by <paramref name="nudge"/>.
    /// </summary>
    public static void Glide(Transform held, Vector3 anchor, Vector3 over, Vector3 nudge, float speed)
    {
        if (Camera.Main is not { } camera) return;
        var screen = camera.WorldToScreenPoint(over);
        var spot = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, Depth));
        MoveTowards(held, spot - (anchor - held.Position) + nudge, speed);
    }

    private static void MoveTowards(Transform held, Vector3 target, float speed)
    {
        var position = held.Position;
        var toTarget = target - position;
        var step = speed * GameTime.DeltaTime;
        var distance = toTarget.Length();
        held.Position = distance <= step ? target : position + toTarget / distance * step;
    }

    /// <summary>Seconds of the "does not fit" shake of an object held by keys.</summary>
    public const float RefusalSeconds = 0.3f;

    /// <summary>The sideways offset of that shake, <paramref name="elapsed"/> seconds after it began; it dies away.</summary>
    public static Vector3 RefusalNudge(float elapsed)
    {
        if (elapsed is < 0f or >= RefusalSeconds) return Vector3.Zero;
        const float amplitude = 0.25f;
        const float shakesPerSecond = 16f;
        var fade = 1f - elapsed / RefusalSeconds;
        return Vector3.UnitX * (amplitude * fade * MathF.Sin(elapsed * shakesPerSecond * 2f * MathF.PI));
    }
}
