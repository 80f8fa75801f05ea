namespace Tessary.Engine;

public sealed partial class Runtime
{
    private UISystem? _ui;

    /// <summary>The interface: layout, draw list and pointer routing; made on first use.</summary>
    public UISystem UI => _ui ??= AddSystem(new UISystem(this));
}
