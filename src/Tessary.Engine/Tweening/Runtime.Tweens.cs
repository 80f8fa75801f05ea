namespace Tessary.Engine;

public sealed partial class Runtime
{
    private TweenRunner? _tweens;

    /// <summary>The runtime's tweens, set running in the after-update phase on first use.</summary>
    public TweenRunner Tweens => _tweens ??= AddSystem(new TweenRunner(this));
}
