namespace Tessary;

/// <summary>A designer's piece kind as a data item; the item's name becomes the record's name.</summary>
[Serializable]
public class ShapeDataObject
{
    public string name = "";
    public ShapeData data = new();

    public ShapeData Data
    {
        get
        {
            data.name = name;
            return data;
        }
    }
}
