using System.Numerics;

namespace Tessary.Engine;

/// <summary>Draws a mesh at its object's world placement with a material.</summary>
public sealed class MeshRenderer : Component
{
    private MeshKind _mesh = MeshKind.Cube;
    private Material _material = new();

    public MeshKind Mesh
    {
        get => _mesh;
        set => SetDrawn(ref _mesh, value);
    }

    /// <summary>The material; several renderers may share one, so changing its colour recolours all of them.</summary>
    public Material Material
    {
        get => _material;
        set => SetDrawn(ref _material, value);
    }

    /// <summary>A new child cube of <paramref name="parent"/>, placed in its space, with a material of its own.</summary>
    public static MeshRenderer AddCube(Transform parent, string name, Vector3 scale, Vector3 position, Color color)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, keepWorldPlacement: false);
        part.Transform.LocalScale = scale;
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Material = new Material(color);
        return renderer;
    }

    protected internal override void OnEnable() => GameObject.Runtime.World.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.World.Remove(this);
}
