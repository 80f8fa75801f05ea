using Tessary.Engine;

namespace Tessary;

/// <summary>Gives the image on its object the look of one of <see cref="materials"/>, picked at random when created.</summary>
public sealed class RandomMaterial : Component
{
    public Material[] materials = [];

    protected override void OnCreate()
    {
        if (materials.Length == 0 || GetComponent<Image>() is not { } image) return;
        // An interface image takes its material's colour; that is all a material carries here.
        image.Color = materials[Random.Shared.Next(materials.Length)].Color;
    }
}
