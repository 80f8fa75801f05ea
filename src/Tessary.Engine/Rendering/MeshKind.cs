namespace Tessary.Engine;

/// <summary>The meshes the backend knows how to draw, each centred on its object's origin.</summary>
public enum MeshKind
{
    /// <summary>A unit cube, −0.5 to 0.5 on every axis.</summary>
    Cube,
    /// <summary>A flat box, 1 × 1 in x-y and 0.1 deep in z: a board cell's plate.</summary>
    Plate,
    /// <summary>A unit square in the x-y plane, facing −z (the viewer).</summary>
    Quad,
}
