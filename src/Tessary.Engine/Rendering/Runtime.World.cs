namespace Tessary.Engine;

public sealed partial class Runtime
{
    /// <summary>The renderers the world pass draws now.</summary>
    public WorldContents World { get; } = new();
}
