namespace Tessary;

/// <summary>One cell's stack of block kinds, bottom first; empty for a vacant cell.</summary>
[Serializable]
public class TileList
{
    public List<TileContent.TileType> tileList;

    public TileList() : this(new List<TileContent.TileType>()) { }

    public TileList(List<TileContent.TileType> tileList) => this.tileList = tileList;
}
