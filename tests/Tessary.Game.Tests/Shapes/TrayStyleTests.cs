/*
 * Selects another style in a running PlayScene and checks that the tray swaps its piece objects
 * but keeps their records and slots.
 */
using Styles;
using Tessary.Engine;

namespace Tessary.Game.Tests.Shapes;

public sealed class TrayStyleTests
{
    [Fact]
    public void A_style_change_rebuilds_the_tray_pieces_from_their_records_in_the_new_layer_colours()
    {
        using var scene = new PlayScene();
        // A copy, so the old pieces can still be checked whatever the rebuild does to the tray's
        // own list.
        var before = scene.Tray.currentShapes.ToList();
        var other = StyleManager.AvailableStyles.First(style => style != StyleManager.SelectedStyle);

        StyleManager.SelectStyle(other);
        scene.Host.StepSeconds(1f);

        var after = scene.Tray.currentShapes;
        Assert.Equal(before.Select(piece => piece.ShapeData), after.Select(piece => piece.ShapeData));
        Assert.All(before, piece => Assert.False(piece.IsAlive()));
        var bottom = after[0].GetTilesAt(0, 0)![0];
        var expected = other.Data.ColorsByLayer[0];
        // Alpha is left out, and the tolerance absorbs float rounding.
        Assert.Equal(new[] { expected.r, expected.g, expected.b }, new[] { bottom.Color.r, bottom.Color.g, bottom.Color.b }, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.Equal(scene.Tray.SlotPosition(0), after[0].Transform.LocalPosition);
    }
}
