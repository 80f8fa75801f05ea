using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>A held piece or booster trails the pointer at a fixed depth in front of the camera, a little above it.</summary>
internal static class PointerTrail
{
    /// <summary>How far in front of the camera a held object travels.</summary>
    public const float Depth = 8f;

    /// <summary>Moves <paramref name="held"/> towards the pointer by at most <paramref name="speed"/> units a second.</summary>
    public static void Follow(Transform held, Vector2 pointer, float upOffset, float speed)
    {
        if (Camera.Main is not { } camera) return;
        var target = camera.ScreenToWorldPoint(new Vector3(pointer, Depth)) + Vector3.UnitY * upOffset;
        var position = held.Position;
        var toTarget = target - position;
        var step = speed * GameTime.DeltaTime;
        var distance = toTarget.Length();
        held.Position = distance <= step ? target : position + toTarget / distance * step;
    }
}
