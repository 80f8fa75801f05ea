using Tessary.Engine;

namespace Styles;

/// <summary>One stop set of the background gradient.</summary>
[Serializable]
public struct BackgroundColorSet
{
    public Color topColor;
    public Color middleColor;
    public Color bottomColor;
}
