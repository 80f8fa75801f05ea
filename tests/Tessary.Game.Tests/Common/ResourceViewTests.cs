/*
 * Checks the two ways views are made from registered templates. ResourceManager keeps one live
 * copy and replaces it once it is destroyed, while SettingsPopup.GetInstance makes a new copy per
 * call. Failures must give null and a log line, and copies must not carry over from one PopupWorld
 * to the next.
 */
using Tessary.Engine;
using Tessary.Game.Tests.Presentation;

namespace Tessary.Game.Tests.Common;

public sealed class ResourceViewTests
{
    private sealed class Marker : Component;

    [Fact]
    public void AResourceManagerKeepsOneLiveCopyAndBuildsANewOneFromTheCachedTemplateWhenItIsGone()
    {
        using var world = new PopupWorld();
        var builds = 0;
        world.Host.Runtime.Templates.Register("Popups/Marker", () =>
        {
            // Counts runs of the template function: one for the first copy and one for its
            // replacement, with none for the repeated read in between.
            builds++;
            var go = new GameObject("Marker");
            go.AddComponent<Marker>();
            return go;
        });
        var manager = new ResourceManager<Marker>("Popups/Marker");

        var first = manager.Instance;
        Assert.NotNull(first);
        Assert.Same(first, manager.Instance);
        Assert.Null(first.Transform.Parent);

        EngineObject.Destroy(first.GameObject);
        world.Host.Step();
        var second = manager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(2, builds);
    }

    [Theory]
    [InlineData("Popups/Missing", "No template is registered under the resource path Popups/Missing.")]
    [InlineData("Popups/WithoutView", "The template Popups/WithoutView has no Marker on its root.")]
    public void AViewThatCannotBeMadeYieldsNoneWithALogLineAndLeavesNothingBehind(string path, string logLine)
    {
        using var world = new PopupWorld();
        // Builds an object without a Marker, so the copy exists before it is found unusable and
        // has to be cleaned up.
        world.Host.Runtime.Templates.Register("Popups/WithoutView", () => new GameObject("Stray"));

        Assert.Null(new ResourceManager<Marker>(path).Instance);
        // Gives the destruction of the stray object a frame to complete before the root objects
        // are searched.
        world.Host.Step();

        Assert.Contains(logLine, world.Errors);
        Assert.DoesNotContain(world.Host.Runtime.RootObjects, o => o.Name == "Stray");
    }

    [Fact]
    public void GetInstanceMakesAFreshCopyAtTheSceneRootOnEveryCall()
    {
        using var world = new PopupWorld();

        var first = SettingsPopup.GetInstance();
        var second = SettingsPopup.GetInstance();

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Null(first.Transform.Parent);
    }

    [Fact]
    public void EachRunHasItsOwnCopies()
    {
        LoadingPopup? fromFirstRun;
        // Disposing the first world ends its run. The reference is kept outside the block to show
        // that the second run neither sees nor returns that spinner.
        using (var first = new PopupWorld())
        {
            fromFirstRun = LoadingPopup.GetInstance(first.Hud.Transform);
            Assert.NotNull(fromFirstRun);
        }
        using var second = new PopupWorld();
        Assert.Null(LoadingPopup.Instance);
        Assert.NotSame(fromFirstRun, LoadingPopup.GetInstance(second.Hud.Transform));
    }
}
