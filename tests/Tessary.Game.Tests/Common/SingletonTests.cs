/*
 * Checks the life cycle of a Singleton component: created on first read, kept across scene loads,
 * and not recreated once destroyed. Service logs a line from Init, RecordInits collects those
 * lines, and LiveServices counts the surviving root objects. RecordInits has to be attached before
 * the first read or scene load, or the Init is missed.
 */
using Alg;
using Tessary.Engine;

namespace Tessary.Common;

public sealed class SingletonTests
{
    public sealed class Service : Singleton<Service>
    {
        protected override void Init()
        {
            Log.Info("Service.Init");
            base.Init();
        }
    }

    private static List<string> RecordInits(HeadlessHost host)
    {
        var inits = new List<string>();
        host.Runtime.Logger.MessageReceived += (condition, _, _) =>
        {
            if (condition == "Service.Init") inits.Add(condition);
        };
        return inits;
    }

    /// <summary>
    /// Looks only at root objects, so a Service placed under a parent would not be counted. IsAlive
    /// leaves out destroyed roots that are still listed.
    /// </summary>
    private static int LiveServices(HeadlessHost host) =>
        host.Runtime.RootObjects.Count(root => root.IsAlive() && root.GetComponent<Service>() is not null);

    [Fact]
    public void TheFirstReadCreatesOneInstanceNamedAfterItsTypeThatOutlivesSceneLoads()
    {
        using var host = new HeadlessHost();
        var inits = RecordInits(host);
        host.Runtime.RegisterScene("Empty", 0, static _ => { });

        var first = Service.Instance;
        host.Runtime.LoadSceneImmediately("Empty");
        host.Step(2);

        Assert.NotNull(first);
        Assert.Same(first, Service.Instance);
        // The name is the type's full name, where "+" marks a nested class.
        Assert.Equal("Tessary.Common.SingletonTests+Service", first.GameObject.Name);
        Assert.True(first.IsAlive());
        Assert.Single(inits);
    }

    [Fact]
    public void AReloadedSceneKeepsThePlacedInstanceAndItsCopyDestroysItself()
    {
        using var host = new HeadlessHost();
        var inits = RecordInits(host);
        host.Runtime.RegisterScene("WithService", 0, static _ => new GameObject("Placed").AddComponent<Service>());

        host.Runtime.LoadSceneImmediately("WithService");
        var placed = Service.Instance;
        // The second load places another Service while the first lives on. The single recorded
        // Init shows that the copy is dropped without being initialised.
        host.Runtime.LoadSceneImmediately("WithService");
        host.Step(2);

        Assert.NotNull(placed);
        Assert.Equal("Placed", placed.GameObject.Name);
        Assert.Same(placed, Service.Instance);
        Assert.Equal(1, LiveServices(host));
        Assert.Single(inits);
    }

    [Fact]
    public void OnceTheInstanceIsDestroyedNoNewOneIsMade()
    {
        using var host = new HeadlessHost();
        Assert.NotNull(Service.Instance);

        Service.KillGameObject();
        host.Step();
        // Counted after the step, when the killed root is gone, so a root added by the next read
        // would show up as a difference.
        var rootsAfterKill = host.Runtime.RootObjects.Count;

        Assert.Null(Service.Instance);
        Assert.Equal(rootsAfterKill, host.Runtime.RootObjects.Count);
        Assert.Equal(0, LiveServices(host));
    }
}
