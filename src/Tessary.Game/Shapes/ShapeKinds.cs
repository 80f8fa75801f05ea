using Tessary.Engine;

namespace Tessary;

/// <summary>The designers' piece kinds, read from the "BaseShapeData" data items.</summary>
public static class ShapeKinds
{
    public const string Folder = "BaseShapeData";

    /// <summary>Every usable piece kind; one with an empty or self-overlapping footprint is logged and left out.</summary>
    public static List<ShapeDataObject> Load()
    {
        var kinds = new List<ShapeDataObject>();
        foreach (var kind in Resources.LoadAll<ShapeDataObject>(Folder))
        {
            var footprint = kind.data?.baseCoordinates;
            if (footprint is not { Count: > 0 })
                Log.Error($"Piece kind \"{kind.name}\" skipped: its footprint is empty.");
            else if (footprint.Distinct().Count() != footprint.Count)
                Log.Error($"Piece kind \"{kind.name}\" skipped: its footprint lists a cell twice.");
            else
                kinds.Add(kind);
        }
        Resources.UnloadUnusedAssets();
        return kinds;
    }
}
