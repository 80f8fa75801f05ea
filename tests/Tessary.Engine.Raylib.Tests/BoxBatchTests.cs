/*
 * Keeps one BoxBatch through changes to a small scene and compares it with a batch built from
 * nothing out of the same boxes. The constructor sets up a tilted board with stacks of 1, 2, 3 and
 * 4 blocks. A test changes the scene, collects the boxes with Boxes and hands them to Update with
 * a view and the changes from Taken; the result says whether there is anything to send. Calling
 * Sent marks the vertices as delivered, and until then the range given by ChangedFrom and
 * ChangedCount goes on growing. The kept batch must be updated before Fresh is called, because
 * Fresh takes the world's changes too.
 */
using System.Numerics;
using Tessary.Engine;
using Tessary.Engine.Raylib;

namespace Tessary.Engine.Raylib.Tests;

/// <summary>
/// The world's opaque boxes kept from frame to frame: sent to the GPU again exactly when something drawn changed,
/// and then holding what a batch built afresh holds, never a stale face, nor a face left out that nothing hides.
/// The stacks' blocks stand apart, or pressed together so that each hides the top of the one below.
/// </summary>
public sealed class BoxBatchTests : IDisposable
{
    /// <summary>Looking into the board and down at it, as the game's camera does.</summary>
    private static readonly Vector3 View = Vector3.Normalize(new Vector3(0.2f, -0.5f, 1f));

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Transform _board;

    /// <summary>
    /// xUnit makes a new instance for each test case, so a case may change or destroy blocks
    /// without touching the next one.
    /// </summary>
    public BoxBatchTests()
    {
        _board = new GameObject("Board").Transform;
        _board.LocalRotation = Rotations.Euler(55f, 0f, 45f);
        for (var cell = 0; cell < 4; cell++)
        {
            var stack = new GameObject($"Stack {cell}").Transform;
            stack.SetParent(_board, keepWorldPlacement: false);
            // Cells 0 to 3 stand at (0,0), (1,0), (0,1) and (1,1). Cell n gets n + 1 blocks, which
            // makes 1 + 2 + 3 + 4 = 10 and is what the counts in the tests rest on.
            stack.LocalPosition = new Vector3(cell % 2, cell / 2, 0f);
            for (var layer = 0; layer <= cell; layer++) AddBlock(stack, layer);
        }
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private const float BlockHeight = 0.24f;
    /// <summary>
    /// At 0.3 a layer stands 0.3 - 0.24 = 0.06 clear of the one below. It is a field and not a
    /// constant because PressTogether lowers it, so that blocks added later also land flush.
    /// </summary>
    private float _layerStep = 0.3f;

    /// <summary>
    /// Stacks grow towards negative z: layer 2 at the wide step lies at z = -0.6. Green rises by
    /// 0.1 per layer, so colours taken from the wrong layer show up in a comparison.
    /// </summary>
    private void AddBlock(Transform stack, int layer) =>
        MeshRenderer.AddCube(stack, $"Block {layer}", new Vector3(0.94f, 0.94f, BlockHeight), new Vector3(0f, 0f, -_layerStep * layer),
            new Color(0.9f, 0.3f + 0.1f * layer, 0.2f));

    /// <summary>Every block down onto the one below it, as the game stacks them.</summary>
    private void PressTogether()
    {
        _layerStep = BlockHeight;
        for (var cell = 0; cell < 4; cell++)
        for (var layer = 0; layer < Stack(cell).ChildCount; layer++)
            Stack(cell).GetChild(layer).LocalPosition = new Vector3(0f, 0f, -BlockHeight * layer);
        _host.Step();
    }

    private Transform Stack(int cell) => _board.GetChild(cell);

    /// <summary>
    /// One object serves every take, so the result of Taken holds only until the next call, and the
    /// allocation test is not charged for a new one each frame.
    /// </summary>
    private readonly WorldChanges _changes = new();

    /// <summary>What the world changed since the last take, as the renderer takes it each frame.</summary>
    private WorldChanges Taken()
    {
        // A change is handed out once. Whichever batch updates first gets it, and a later caller
        // sees only what happened since.
        _host.Runtime.World.TakeChanges(_changes);
        return _changes;
    }

    /// <summary>
    /// Layers count from the bottom, so Block(3, 3) is the top of the tallest stack.
    /// </summary>
    private MeshRenderer Block(int cell, int layer) => Stack(cell).GetChild(layer).GameObject.GetComponent<MeshRenderer>()!;

    /// <summary>The opaque boxes as the renderer collects them: active, enabled, depth first.</summary>
    private List<MeshRenderer> Boxes()
    {
        // The order of this list matters, because batches are compared vertex by vertex.
        var boxes = new List<MeshRenderer>();
        void Walk(Transform t)
        {
            // An inactive object ends the walk for its children as well, whereas a disabled or
            // see-through renderer below is left out alone and its children are still visited.
            if (!t.GameObject.ActiveSelf) return;
            if (t.GameObject.GetComponent<MeshRenderer>() is { Enabled: true } mesh && !mesh.Material.IsTranslucent) boxes.Add(mesh);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(_board);
        return boxes;
    }

    /// <summary>
    /// The actions receive the test instance as an argument because theory data is static and is
    /// built without one. The rows change which boxes there are, where they stand or how they look.
    /// Taking one block off and stacking another leaves the count at ten, so a batch that only
    /// compared counts would miss it.
    /// </summary>
    public static TheoryData<string, Action<BoxBatchTests>> Changes => new()
    {
        { "a block stacked on a cell", t => t.AddBlock(t.Stack(0), 1) },
        { "a block taken off", t => GameObject.Destroy(t.Block(3, 3).GameObject) },
        { "a block hidden", t => t.Block(2, 1).GameObject.SetActive(false) },
        { "a renderer switched off", t => t.Block(1, 0).Enabled = false },
        { "a block turned see-through", t => t.Block(3, 0).Material.Color = t.Block(3, 0).Material.Color.WithAlpha(0.5f) },
        { "one block taken off and another stacked", t => { GameObject.Destroy(t.Block(3, 3).GameObject); t.AddBlock(t.Stack(1), 2); } },
        { "a stack moved", t => t.Stack(2).LocalPosition += new Vector3(0f, 0f, -0.3f) },
        { "a block recoloured", t => t.Block(1, 1).Material.Color = new Color(0.1f, 0.8f, 0.4f) },
        { "a block made unlit", t => t.Block(0, 0).Material.Unlit = true },
        { "a block made a plate", t => t.Block(2, 2).Mesh = MeshKind.Plate },
        { "the board turned a little", t => t._board.Rotate(new Vector3(0f, 0f, 5f)) },
        { "the top block lifted a little", t => t.Block(3, 3).Transform.LocalPosition += new Vector3(0f, 0f, -0.05f) },
        { "a middle block pulled out sideways", t => t.Block(2, 1).Transform.LocalPosition += new Vector3(0.5f, 0f, 0f) },
    };

    /// <summary>
    /// Runs each of the 13 changes with the stacks apart and pressed together, 26 cases in all,
    /// since pressed stacks also have hidden tops to bring back or leave out.
    /// </summary>
    public static TheoryData<string, Action<BoxBatchTests>, bool> ChangesApartAndPressed()
    {
        var cases = new TheoryData<string, Action<BoxBatchTests>, bool>();
        foreach (var row in Changes)
        foreach (var pressed in new[] { false, true })
            cases.Add((string)row[0], (Action<BoxBatchTests>)row[1], pressed);
        return cases;
    }

    [Theory]
    [MemberData(nameof(ChangesApartAndPressed))]
    public void A_change_to_what_is_drawn_sends_the_boxes_again_as_a_fresh_batch_would_hold_them(string change, Action<BoxBatchTests> apply, bool pressed)
    {
        if (pressed) PressTogether();
        var batch = new BoxBatch();
        // The first update fills an empty batch, and the second finds nothing new. Sent then
        // clears the range, so what is reported later belongs to the change alone.
        Assert.True(batch.Update(Boxes(), View, Taken()));
        Assert.False(batch.Update(Boxes(), View, Taken()));
        batch.Sent();

        // Copied, because the next Update may write over the batch's own storage.
        var before = batch.Positions.ToArray();
        var beforeColors = batch.Colors.ToArray();
        apply(this);
        _host.Step();

        Assert.True(batch.Update(Boxes(), View, Taken()), $"{change}: the old vertices would stay on the GPU");
        AssertSendsEveryChangedVertex(before, beforeColors, batch, change);
        // Comes after the kept batch's update on purpose: Fresh takes the pending changes, while a
        // new batch is built in full without needing them.
        AssertHoldsTheSame(Fresh(Boxes(), View), batch, change);
        Assert.Equal(Boxes().Count, batch.KeptBoxes);
        Assert.False(batch.Update(Boxes(), View, Taken()), $"{change}: a still frame after the change is sent again");
    }

    [Fact]
    public void The_top_of_a_block_under_another_is_left_out_and_shows_again_when_that_one_goes()
    {
        // Each box shows three faces of four vertices to this view, so the ten blocks apart give
        // 120. Pressed together they give 120 - 24 = 96, and 96 - 12 + 4 = 88 once the top block
        // is gone.
        var apart = Fresh(Boxes(), View).VertexCount;
        PressTogether();
        var batch = new BoxBatch();
        batch.Update(Boxes(), View, Taken());
        // Stacks of 1 to 4 blocks: 0 + 1 + 2 + 3 tops lie under another block.
        Assert.Equal(apart - 6 * 4, batch.VertexCount);

        GameObject.Destroy(Block(3, 3).GameObject);
        _host.Step();
        batch.Update(Boxes(), View, Taken());
        // One block fewer (three faces), and the top under it shows again.
        Assert.Equal(apart - 6 * 4 - 3 * 4 + 4, batch.VertexCount);
        AssertHoldsTheSame(Fresh(Boxes(), View), batch, "top block taken off");
    }

    /// <summary>
    /// Each row gives the upper box's size, its shift from resting exactly on the lower one, and
    /// whether it hides the top. Half off leaves half of the top bare, and a shift of -0.01 leaves
    /// a thin gap; either is enough to keep the face.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Contacts => new()
    {
        { "the same size", new Vector3(1f, 1f, 0.2f), Vector3.Zero, true },
        { "larger", new Vector3(1.2f, 1.2f, 0.2f), Vector3.Zero, true },
        { "smaller", new Vector3(0.8f, 0.8f, 0.2f), Vector3.Zero, false },
        { "the same size, half off", new Vector3(1f, 1f, 0.2f), new Vector3(0.5f, 0f, 0f), false },
        { "the same size, a hair above", new Vector3(1f, 1f, 0.2f), new Vector3(0f, 0f, -0.01f), false },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_top_is_left_out_only_when_the_box_on_it_covers_all_of_it(string upper, Vector3 size, Vector3 shift, bool hides)
    {
        // Stands outside the board, so Boxes would not find it and the list is made by hand. It
        // copies the board's rotation so that View sees the same three sides of a box.
        var stand = new GameObject("Stand").Transform;
        stand.LocalRotation = _board.LocalRotation;
        MeshRenderer.AddCube(stand, "Lower", new Vector3(1f, 1f, 0.2f), Vector3.Zero, Color.white);
        MeshRenderer.AddCube(stand, "Upper", size, new Vector3(0f, 0f, -0.2f) + shift, Color.white);
        _host.Step();
        var boxes = new List<MeshRenderer> { stand.GetChild(0).GameObject.GetComponent<MeshRenderer>()!, stand.GetChild(1).GameObject.GetComponent<MeshRenderer>()! };

        var batch = Fresh(boxes, View);
        // Two boxes show 2 * 3 = 6 faces, or 24 vertices; with the lower top hidden, 5 faces, or
        // 20.
        Assert.True((hides ? 5 : 6) * 4 == batch.VertexCount, $"{upper}: {batch.VertexCount / 4} faces drawn");
    }

    [Fact]
    public void A_turned_view_shows_other_faces_and_turning_back_restores_the_first()
    {
        var batch = new BoxBatch();
        batch.Update(Boxes(), View, Taken());
        var first = batch.Positions.ToArray();
        // Nothing in the world changes in this test, so the view alone has to cause the update.
        // The sign of x is flipped to bring other sides into sight.
        var sideways = Vector3.Normalize(new Vector3(-0.8f, -0.2f, 0.6f));

        Assert.True(batch.Update(Boxes(), sideways, Taken()));
        AssertHoldsTheSame(Fresh(Boxes(), sideways), batch, "sideways");
        Assert.True(batch.Update(Boxes(), View, Taken()));
        Assert.True(first.AsSpan().SequenceEqual(batch.Positions));
    }

    [Fact]
    public void A_spinning_part_is_redone_alone_until_something_else_changes()
    {
        var batch = new BoxBatch();
        batch.Update(Boxes(), View, Taken());
        // Without this the first full build would still count as unsent, and the upper limit below
        // would fail.
        batch.Sent();
        var spinning = Stack(3);
        spinning.Rotate(new Vector3(0f, 0f, 7f));

        Assert.True(batch.Update(Boxes(), View, Taken()));
        // Stack 3 holds four of the ten blocks: only their vertices go to the GPU again.
        Assert.InRange(batch.ChangedCount, 1, batch.VertexCount * 4 / 10);
        AssertHoldsTheSame(Fresh(Boxes(), View), batch, "spun");
        batch.Sent();

        spinning.Rotate(new Vector3(0f, 0f, 7f));
        // A recoloured block outside the spinning stack ends the partial update: all 120 vertices
        // are now expected to go.
        Block(0, 0).Material.Color = new Color(0.2f, 0.2f, 0.9f);
        Assert.True(batch.Update(Boxes(), View, Taken()));
        Assert.Equal(batch.VertexCount, batch.ChangedCount);
        AssertHoldsTheSame(Fresh(Boxes(), View), batch, "spun and recoloured");
    }

    [Fact]
    public void What_changed_over_updates_that_were_not_sent_is_all_sent_with_the_next()
    {
        var batch = new BoxBatch();
        batch.Update(Boxes(), View, Taken());
        batch.Sent();
        var before = batch.Positions.ToArray();
        var beforeColors = batch.Colors.ToArray();

        Stack(3).Rotate(new Vector3(0f, 0f, 7f));
        Assert.True(batch.Update(Boxes(), View, Taken()));
        Block(0, 0).Material.Color = new Color(0.2f, 0.2f, 0.9f);
        Assert.True(batch.Update(Boxes(), View, Taken()));

        // The copies date from before both changes and Sent was not called in between, so the
        // range must cover the spun stack and the recoloured block together.
        AssertSendsEveryChangedVertex(before, beforeColors, batch, "spun, then recoloured");
        batch.Sent();
        Assert.Equal(0, batch.ChangedCount);
    }

    [Fact]
    public void A_board_with_one_spinning_part_allocates_nothing_from_frame_to_frame()
    {
        PressTogether();
        var batch = new BoxBatch();
        var spinning = Stack(3);
        // A few frames first, so that buffers grown on early updates are not counted.
        for (var frame = 0; frame < 5; frame++)
        {
            spinning.Rotate(new Vector3(0f, 0f, 7f));
            batch.Update(Boxes(), View, Taken());
        }
        // Collected once outside the measured loop, because Boxes allocates a list. Spinning does
        // not alter which boxes are in it, so it stays right for all 100 frames.
        var boxes = Boxes();
        // Counts this thread only, so tests running in parallel do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++)
        {
            spinning.Rotate(new Vector3(0f, 0f, 7f));
            Assert.True(batch.Update(boxes, View, Taken()));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private BoxBatch Fresh(List<MeshRenderer> boxes, Vector3 view)
    {
        var fresh = new BoxBatch();
        fresh.Update(boxes, view, Taken());
        return fresh;
    }

    private static void AssertSendsEveryChangedVertex(Vector3[] before, Raylib_cs.Color[] beforeColors, BoxBatch batch, string change)
    {
        // With another number of vertices the old and new indexes no longer match, so there is no
        // comparing one by one and the whole batch must be sent.
        if (batch.VertexCount != before.Length)
        {
            Assert.True(batch.ChangedFrom == 0 && batch.ChangedCount == batch.VertexCount, $"{change}: a batch of another size is sent whole");
            return;
        }
        for (var i = 0; i < before.Length; i++)
        {
            var differs = before[i] != batch.Positions[i] || !beforeColors[i].Equals(batch.Colors[i]);
            // The range is a single run from ChangedFrom up to but not including ChangedFrom +
            // ChangedCount. It may take in unchanged vertices; only a changed one outside it is an
            // error.
            var sent = i >= batch.ChangedFrom && i < batch.ChangedFrom + batch.ChangedCount;
            Assert.True(!differs || sent, $"{change}: vertex {i} changed but is not sent");
        }
    }

    private static void AssertHoldsTheSame(BoxBatch expected, BoxBatch actual, string change)
    {
        Assert.True(expected.Positions.SequenceEqual(actual.Positions), $"{change}: positions differ from a fresh batch");
        Assert.True(expected.Colors.SequenceEqual(actual.Colors), $"{change}: colours differ from a fresh batch");
    }
}
