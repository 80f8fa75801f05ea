namespace Tessary.Engine;

public sealed partial class Runtime
{
    internal ConsumedInput Consumed { get; } = new();

    private NavigationInput? _navigation;

    /// <summary>The keyboard and gamepad as one navigating device.</summary>
    public NavigationInput Navigation => _navigation ??= new NavigationInput(this);

    /// <summary>Right after the device is read: last frame's consumed presses are forgotten, repeats advance.</summary>
    private void AfterInputPoll(float deltaSeconds)
    {
        Consumed.Clear();
        Navigation.Advance(deltaSeconds);
    }
}
