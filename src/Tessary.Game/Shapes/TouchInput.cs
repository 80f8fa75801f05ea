using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>The first finger on a touch screen; its ending frame still counts as pressing.</summary>
public sealed class TouchInput : BaseInput
{
    public override bool IsPressing() => Input.TouchCount > 0 && !PressTakenByInterface;
    public override bool IsPressingDown() => IsPressing() && Input.Touches[0].Phase == TouchPhase.Began;
    public override bool IsPressingUp() => IsPressing() && Input.Touches[0].Phase == TouchPhase.Ended;
    public override Vector2 GetPointerPosition() => Input.TouchCount > 0 ? Input.Touches[0].Position : Vector2.Zero;
}
