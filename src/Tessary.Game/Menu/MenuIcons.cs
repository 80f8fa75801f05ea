using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>The menu's icons, drawn from rounded strokes on a round button's face (about 150 reference pixels across).</summary>
public static class MenuIcons
{
    private static readonly Color InkColor = Palette.Ink;

    /// <summary>A cog: a hub with eight teeth and a hole.</summary>
    public static void Gear(RectTransform face)
    {
        for (var i = 0; i < 4; i++) ViewKit.Bar(face, new Vector2(84f, 20f), Vector2.Zero, i * 45f, InkColor).CornerRadius = 5f;
        Dot(face, 62f, Vector2.Zero, InkColor);
        Dot(face, 26f, Vector2.Zero, Palette.Of(ButtonStyle.Secondary).face);
    }

    /// <summary>Three steps of a podium, the winner's in the middle.</summary>
    public static void Podium(RectTransform face)
    {
        Step(face, -30f, 38f, Palette.Of(ButtonStyle.Primary).face);
        Step(face, 0f, 62f, Palette.Energy);
        Step(face, 30f, 26f, Palette.Of(ButtonStyle.Danger).face);
    }

    /// <summary>Four colour swatches, for the styles.</summary>
    public static void Swatches(RectTransform face)
    {
        Dot(face, 34f, new Vector2(-20f, 20f), Palette.Of(ButtonStyle.Danger).face);
        Dot(face, 34f, new Vector2(20f, 20f), Palette.Energy);
        Dot(face, 34f, new Vector2(-20f, -20f), Palette.SwitchOn);
        Dot(face, 34f, new Vector2(20f, -20f), Palette.Of(ButtonStyle.Primary).face);
    }

    /// <summary>A cup on a stem and a base.</summary>
    public static void Trophy(RectTransform face)
    {
        var gold = Palette.Energy;
        var cup = ViewKit.Rounded(face, "Cup", new Vector2(54f, 44f), new Vector2(0f, 14f), gold, 16f);
        cup.RaycastTarget = false;
        Dot(face, 22f, new Vector2(-30f, 18f), gold);
        Dot(face, 22f, new Vector2(30f, 18f), gold);
        ViewKit.Bar(face, new Vector2(12f, 26f), new Vector2(0f, -16f), 0f, gold);
        ViewKit.Bar(face, new Vector2(44f, 12f), new Vector2(0f, -30f), 0f, InkColor);
    }

    /// <summary>Four tiles, for other games.</summary>
    public static void Tiles(RectTransform face)
    {
        foreach (var (x, y) in new[] { (-18f, 18f), (18f, 18f), (-18f, -18f), (18f, -18f) })
        {
            var tile = ViewKit.Rounded(face, "Tile", new Vector2(30f), new Vector2(x, y), InkColor, 8f);
            tile.RaycastTarget = false;
        }
    }

    private static void Step(RectTransform face, float x, float height, Color color)
    {
        var step = ViewKit.Rounded(face, "Step", new Vector2(28f, height), new Vector2(x, height * 0.5f - 30f), color, 6f);
        step.RaycastTarget = false;
    }

    private static void Dot(RectTransform face, float diameter, Vector2 position, Color color)
    {
        var dot = ViewKit.Rounded(face, "Dot", new Vector2(diameter), position, color, diameter * 0.5f);
        dot.RaycastTarget = false;
    }
}
