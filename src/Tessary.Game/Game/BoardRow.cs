/*
 * Holds one row of BoardData's cells, indexed by column.
 */
namespace Tessary;

[Serializable]
public class BoardRow
{
    public TileList[] Cols = [];
}
