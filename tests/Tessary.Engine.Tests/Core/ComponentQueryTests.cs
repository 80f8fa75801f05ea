/*
 * Builds a chain of root, middle and leaf, switches off the middle and checks which renderers the
 * child and parent queries return.
 */
namespace Tessary.Engine.Tests.Core;

public sealed class ComponentQueryTests
{
    [Fact]
    public void ChildQueriesSkipWhatIsInactiveInTheHierarchyUnlessAsked()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var middle = new GameObject("Middle");
        var leaf = new GameObject("Leaf");
        middle.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(middle.Transform);
        var leafRenderer = leaf.AddComponent<MeshRenderer>();
        var rootRenderer = root.AddComponent<MeshRenderer>();
        // The leaf's own flag stays on, but it now counts as inactive because of its parent, so
        // even a query starting at the leaf finds nothing by default.
        middle.SetActive(false);

        Assert.Equal([rootRenderer], root.GetComponentsInChildren<MeshRenderer>());
        Assert.Empty(leaf.GetComponentsInChildren<MeshRenderer>());
        Assert.Null(leaf.GetComponentInChildren<MeshRenderer>());
        Assert.Equal([rootRenderer, leafRenderer], root.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        Assert.Same(leafRenderer, leaf.GetComponentInChildren<MeshRenderer>(includeInactive: true));
        // Upwards, the inactive middle is no obstacle: the root that holds the renderer is active.
        Assert.Same(rootRenderer, middle.GetComponentInParent<MeshRenderer>());
    }
}
