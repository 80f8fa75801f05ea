using Styles;
using Tessary.Engine;

namespace Tessary.Game.Tests.Meta;

internal static class TestStyles
{
    /// <summary>A complete style named after its id, with two layer colours, white and black.</summary>
    public static StyleData Of(string id, int index, StyleUnlockData? unlock = null) => new()
    {
        id = id,
        index = index,
        styleName = id,
        description = id + " colours",
        colorsByLayer = [Color.white, Color.black],
        backgroundColors = [default, default],
        styleUnlockData = unlock,
    };
}
