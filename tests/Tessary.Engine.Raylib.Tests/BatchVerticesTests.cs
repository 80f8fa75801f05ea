using System.Runtime.CompilerServices;
using Tessary.Engine.Raylib;

namespace Tessary.Engine.Raylib.Tests;

public sealed class BatchVerticesTests
{
    [Fact]
    public void Every_vertex_call_is_found_in_the_Raylib_library_the_game_ships()
    {
        // A name that Raylib no longer exports would fail here, not in the first frame's drawing.
        RuntimeHelpers.RunClassConstructor(typeof(BatchVertices).TypeHandle);
    }
}
