using Tessary.Engine;

namespace Tessary;

/// <summary>A block template as designers write it, one data item per kind under "TileContents".</summary>
[Serializable]
public class TileContentData
{
    public string name = "";
    public TileContent.TileType type;
    public Color color = Color.white;
    /// <summary>Side of the block model relative to the cell; a little less than 1 leaves a seam between neighbours.</summary>
    public float width = 0.94f;
    /// <summary>Depth of the block model relative to the cell, equal to the board's layer height.</summary>
    public float height = 0.3f;
    /// <summary>
    /// Depth of the dark groove at the bottom of the block, inside its height: stacked blocks show one groove per
    /// joint, so a stack's height reads without its colours. 0 leaves the block a plain box.
    /// </summary>
    public float jointDepth = 0.06f;
    public Color jointColor = new(0.12f, 0.13f, 0.2f);
    /// <summary>Bomb only: the glowing core on its face and the two blast images.</summary>
    public Color markColor = new(1f, 0.35f, 0.1f);
    public Color blastColor1 = new(1f, 0.55f, 0.1f, 0.9f);
    public Color blastColor2 = new(1f, 0.92f, 0.55f, 0.8f);
    /// <summary>Pictures of the two blast images (resource paths), tinted by the blast colours; empty draws a plain square.</summary>
    public string blastImage1 = "";
    public string blastImage2 = "";
    public int bombRangeX = 1;
    public int bombRangeY = 1;
}
