/*
 * Holds the values read from the style files, whose keys match the field names.
 */
namespace Tessary.Engine.Tests.ResourcesTests;

public sealed class StyleData
{
    public string styleName = "";
    public int cellCount;
}
