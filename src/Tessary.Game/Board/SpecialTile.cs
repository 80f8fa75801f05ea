namespace Tessary;

/// <summary>A block with an effect; it announces how many blocks the effect removed.</summary>
public class SpecialTile : TileContent
{
    public event Action<int>? OnTilesCleared;

    public virtual void ActivateEffect() { }

    public void RaiseTilesCleared(int amount) => OnTilesCleared?.Invoke(amount);
}
