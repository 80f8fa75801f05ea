/*
 * Checks the bookkeeping of WorldContents: which renderers it lists, when its Version moves, and
 * which changes it hands out by object. The first test compares the lists after every step with
 * Walked, an independent walk over the object tree. The other two watch Version around single
 * actions and drain the recorded changes with TakeChanges. Steps within a test build on each
 * other, so their order matters.
 */
namespace Tessary.Engine.Tests.Rendering;

/// <summary>The world's lists hold exactly what a walk of the active objects would find drawn, whatever was done to them.</summary>
public sealed class WorldContentsTests
{
    /// <summary>
    /// Finds the drawn renderers the slow way, from the roots down, without consulting the world's
    /// lists.
    /// </summary>
    private static List<Component> Walked(Runtime runtime)
    {
        var found = new List<Component>();
        void Walk(GameObject go)
        {
            // An inactive object hides its whole subtree, so the walk stops here and its
            // children's own flags don't matter.
            if (!go.ActiveSelf) return;
            // The type pattern binds tighter than &&, so Enabled is required of all three kinds.
            found.AddRange(go.Components.Where(static c => c is MeshRenderer or SpriteRenderer or LineRenderer && c.Enabled));
            for (var i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject);
        }
        foreach (var root in runtime.RootObjects) Walk(root);
        return found;
    }

    /// <summary>
    /// The set drops duplicates, so a renderer listed twice can't be seen in it; the test compares
    /// the counts separately for that.
    /// </summary>
    private static HashSet<Component> Listed(WorldContents world) =>
        world.Meshes.Cast<Component>().Concat(world.Sprites).Concat(world.Lines).ToHashSet();

    [Fact]
    public void The_lists_follow_enabling_activity_moves_and_destruction()
    {
        using var host = new HeadlessHost();
        var board = new GameObject("Board");
        var block = MeshRenderer.AddCube(board.Transform, "Block", System.Numerics.Vector3.One, default, Color.white);
        var blast = new GameObject("Blast").AddComponent<SpriteRenderer>();
        // The chain is board, block, blast, so hiding or moving a parent must carry the sprite
        // along with the block.
        blast.Transform.SetParent(block.Transform);
        var trail = new GameObject("Trail").AddComponent<LineRenderer>();
        var shelf = new GameObject("Shelf");
        shelf.SetActive(false);
        // Created under an inactive parent, so it must be absent from the lists until it is moved
        // to the board.
        var pooled = MeshRenderer.AddCube(shelf.Transform, "Pooled", System.Numerics.Vector3.One, default, Color.white);

        (string step, Action act)[] steps =
        [
            ("built", () => { }),
            ("renderer switched off", () => block.Enabled = false),
            ("switched on again", () => block.Enabled = true),
            ("parent hidden", () => board.SetActive(false)),
            ("child switched off while hidden", () => blast.Enabled = false),
            ("parent shown", () => board.SetActive(true)),
            ("pooled block taken out of the shelf", () => pooled.Transform.SetParent(board.Transform)),
            ("a block put away on the shelf", () => block.Transform.SetParent(shelf.Transform)),
            ("shelf shown", () => shelf.SetActive(true)),
            ("trail destroyed", () => { EngineObject.Destroy(trail.GameObject); host.Step(); }),
            ("board destroyed", () => { EngineObject.Destroy(board); host.Step(); }),
        ];
        // State carries over. For example, blast is switched off while its parent is hidden, so it
        // must stay out both when the board is shown and when the shelf is. At the end only block
        // is left, because it moved to the shelf before the board was destroyed.
        foreach (var (step, act) in steps)
        {
            act();
            var expected = Walked(host.Runtime);
            var listed = Listed(host.Runtime.World);
            Assert.True(listed.SetEquals(expected), $"{step}: listed [{string.Join(", ", listed.Select(static c => c.Name))}], drawn [{string.Join(", ", expected.Select(static c => c.Name))}]");
            // The set on the left has no duplicates, so equal counts prove that no renderer stands
            // in the lists twice.
            Assert.Equal(listed.Count, host.Runtime.World.Meshes.Count + host.Runtime.World.Sprites.Count + host.Runtime.World.Lines.Count);
        }
    }

    [Fact]
    public void A_material_change_counts_only_while_a_renderer_shows_the_material()
    {
        using var host = new HeadlessHost();
        var world = host.Runtime.World;
        var block = new GameObject("Block").AddComponent<MeshRenderer>();
        var first = block.Material;
        var second = new Material(Color.white);

        (string step, Action act, bool counts)[] steps =
        [
            ("the shown material recoloured", () => first.Color = new Color(1f, 0f, 0f), true),
            ("a material nobody draws recoloured", () => second.Color = new Color(0f, 1f, 0f), false),
            ("the renderer given the other one", () => block.Material = second, true),
            ("the one it left recoloured", () => first.Color = new Color(0f, 0f, 1f), false),
            ("the one it took recoloured", () => second.Color = new Color(1f, 1f, 0f), true),
            ("the renderer hidden", () => block.GameObject.SetActive(false), true),
            ("its material recoloured while hidden", () => second.Color = Color.white, false),
            ("the renderer shown again", () => block.GameObject.SetActive(true), true),
            ("its material made unlit", () => second.Unlit = true, true),
        ];
        // Each action starts from what the previous ones left. Hiding and showing the renderer
        // count as changes themselves, while recolouring its material in between does not.
        foreach (var (step, act, counts) in steps)
        {
            var before = world.Version;
            act();
            // Only whether Version differs is checked, not by how much, so one action may raise it
            // more than once.
            Assert.True(counts == (world.Version != before), $"{step}: {(counts ? "no change counted" : "a change counted")}");
        }
    }

    [Fact]
    public void Changes_are_listed_by_object_up_to_a_bound_and_taken_once()
    {
        using var host = new HeadlessHost();
        var world = host.Runtime.World;
        var changes = new WorldChanges();
        // Each block has a parent of its own, so moving one moves no other, and 300 moves are 300
        // separate entries.
        var parts = Enumerable.Range(0, 300).Select(static i => MeshRenderer.AddCube(new GameObject($"Stack {i}").Transform, "Block", System.Numerics.Vector3.One, default, Color.white)).ToList();
        // Takes away the arrival of the 300 renderers, so the next call reports only what follows.
        world.TakeChanges(changes);
        Assert.True(changes.Unlisted, "renderers that came are not listed by object");

        parts[0].Transform.LocalPosition = System.Numerics.Vector3.UnitX;
        parts[1].Mesh = MeshKind.Plate;
        world.TakeChanges(changes);
        Assert.False(changes.Unlisted);
        // A move is listed by its transform and a change of mesh by its renderer, each in its own
        // list and not in the other.
        Assert.Equal([parts[0].Transform], changes.Moved);
        Assert.Equal([parts[1]], changes.Altered);

        // The same object is filled again and must come back empty: taking clears the world's
        // record, and old entries don't linger in changes.
        world.TakeChanges(changes);
        Assert.False(changes.Unlisted);
        Assert.Empty(changes.Moved);
        Assert.Empty(changes.Altered);

        // Every block really moves, including the first, which goes from UnitX to UnitY. With so
        // many moves the world gives up the list and sets Unlisted, which tells the reader to look
        // at everything.
        foreach (var part in parts) part.Transform.LocalPosition = System.Numerics.Vector3.UnitY;
        world.TakeChanges(changes);
        Assert.True(changes.Unlisted, "too many moves to list");
    }
}
