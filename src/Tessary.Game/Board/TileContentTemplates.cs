using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>Builds block templates from the "TileContents" data items, one per block kind.</summary>
public static class TileContentTemplates
{
    public const string Folder = "TileContents";

    private static readonly TileContentData FallbackRegular = new() { name = "Regular" };

    /// <summary>The groove's side relative to the block's: set in, so it reads as a seam between two blocks.</summary>
    private const float JointInset = 0.86f;

    /// <summary>
    /// The templates by kind; a later item of the same kind replaces an earlier one. A broken item is logged and
    /// skipped; without a usable regular block the built-in one is used, so a game can always be dealt.
    /// </summary>
    public static Dictionary<TileContent.TileType, Template> Load()
    {
        var templates = new Dictionary<TileContent.TileType, Template>();
        foreach (var data in Resources.LoadAll<TileContentData>(Folder))
        {
            if (!Enum.IsDefined(data.type) || data.width <= 0f || data.height <= 0f)
            {
                Log.Error($"Block template \"{data.name}\" skipped: unknown kind or empty size.");
                continue;
            }
            templates[data.type] = Register(data);
        }
        if (!templates.ContainsKey(TileContent.TileType.Regular))
        {
            Log.Error("No regular block template found in " + Folder + "; using the built-in one.");
            templates[TileContent.TileType.Regular] = Register(FallbackRegular);
        }
        Resources.UnloadUnusedAssets();
        return templates;
    }

    private static Template Register(TileContentData data)
    {
        var path = Folder + "/" + data.name;
        return Runtime.Require().Templates.Register(path, () => Build(data).GameObject);
    }

    /// <summary>A fresh block of the data's kind at the scene root.</summary>
    public static TileContent Build(TileContentData data)
    {
        var root = new GameObject(data.name);
        // Higher layers lie towards -z, so the groove takes the bottom (+z) end of the block's height.
        var joint = Math.Clamp(data.jointDepth, 0f, data.height * 0.5f);
        var model = MeshRenderer.AddCube(root.Transform, "Model", new Vector3(data.width, data.width, data.height - joint),
            new Vector3(0f, 0f, -joint * 0.5f), data.color);
        var groove = joint > 0f
            ? MeshRenderer.AddCube(root.Transform, "Joint", new Vector3(data.width * JointInset, data.width * JointInset, joint),
                new Vector3(0f, 0f, (data.height - joint) * 0.5f), data.jointColor)
            : null;
        TileContent block;
        if (data.type == TileContent.TileType.Bomb)
        {
            // A dark body with a glowing core and a fuse spark: reads as a bomb whatever the layer colours.
            MeshRenderer.AddCube(model.Transform, "Core", new Vector3(0.5f, 0.5f, 0.2f), new Vector3(0f, 0f, -0.55f), data.markColor).Material.Unlit = true;
            MeshRenderer.AddCube(model.Transform, "Fuse", new Vector3(0.12f, 0.3f, 0.2f), new Vector3(0.25f, 0.35f, -0.6f), Color.white).Material.Unlit = true;
            var bomb = root.AddComponent<BombTile>();
            bomb.bombRangeX = data.bombRangeX;
            bomb.bombRangeY = data.bombRangeY;
            bomb.animSprite1 = AddBlastImage(root.Transform, "Blast 1", data.blastImage1, data.blastColor1);
            bomb.animSprite2 = AddBlastImage(root.Transform, "Blast 2", data.blastImage2, data.blastColor2);
            root.AddComponent(new BombAudio { clip = GameSounds.Bomb });
            block = bomb;
        }
        else
        {
            block = root.AddComponent<TileContent>();
        }
        block.tileRenderer = model;
        block.jointRenderer = groove;
        block.initialColor = data.color;
        return block;
    }

    private static SpriteRenderer AddBlastImage(Transform parent, string name, string picture, Color color)
    {
        var image = new GameObject(name);
        image.Transform.SetParent(parent, keepWorldPlacement: false);
        image.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        var sprite = image.AddComponent<SpriteRenderer>();
        sprite.Sprite = string.IsNullOrEmpty(picture) ? null : new Sprite(picture);
        sprite.Color = color;
        sprite.SortingOrder = 10;
        image.SetActive(false);
        return sprite;
    }
}
