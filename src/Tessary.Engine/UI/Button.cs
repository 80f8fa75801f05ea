/*
 * Turns the Click call inherited from Selectable into an OnClick event.
 */
namespace Tessary.Engine;

public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    internal override void Click() => OnClick.Invoke();
}
