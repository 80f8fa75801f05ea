using System.Numerics;
using Tessary.Engine;

namespace Tessary.Game.Tests.Board;

public sealed class BoardSceneBuilderTests
{
    [Fact]
    public void The_built_board_shows_its_stacks_tops_and_two_sides_and_a_dragged_piece_finds_its_cells()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var board = BoardSceneBuilder.Build();
        var camera = BoardSceneBuilder.AddCamera();
        host.Step();

        // The stack direction (local −z) faces the camera, with a slope that shows a lower and a side face.
        var towardsViewer = board.Transform.TransformDirection(-Vector3.UnitZ);
        Assert.True(towardsViewer.Z < -0.5f);
        Assert.True(MathF.Abs(board.Transform.TransformDirection(Vector3.UnitY).Z) > 0.2f);
        Assert.True(MathF.Abs(board.Transform.TransformDirection(Vector3.UnitX).Z) > 0.2f);

        // Every cell is on screen and is what a probe along +z from above it hits.
        foreach (var (x, y) in new[] { (0, 0), (7, 0), (0, 7), (7, 7), (3, 4) })
        {
            var cell = board.GetTileAt(x, y)!;
            var screen = camera.WorldToScreenPoint(cell.Transform.Position);
            Assert.InRange(screen.X, 0f, 1080f);
            Assert.InRange(screen.Y, 1920f * 0.45f, 1920f);
            var hit = Physics.Raycast(new Ray(cell.Transform.Position - Vector3.UnitZ * 10f, Vector3.UnitZ), layerMask: LayerMask.Of(BoardTileTemplate.CellLayer));
            Assert.Same(cell, hit!.Value.GameObject.GetComponent<BoardTile>());
        }
    }
}
