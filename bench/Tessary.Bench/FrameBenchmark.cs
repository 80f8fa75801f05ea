/*
 * Measures Runtime.Tick on a scene that Setup builds once and all measured frames share. Setup
 * creates the objects, parents some of them, starts the tweens, and runs 120 steps before checking
 * the result. Because the tweens loop without end, their number stays the same however many frames
 * are measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessary.Engine;

namespace Tessary.Bench;

/// <summary>One headless frame of a busy scene: 1,000 objects, a quarter of them updating, 200 endless tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int ObjectCount = 1000;
    private const int TweenCount = 200;
    private HeadlessHost _host = null!;

    /// <summary>Stands for game components doing a little work every frame.</summary>
    private sealed class Drifter : Component
    {
        private float _phase;

        protected override void OnUpdate()
        {
            // The phase grows by elapsed time rather than by frame, and Y is read back so that
            // only X and Z are overwritten.
            _phase += GameTime.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(_phase), Transform.LocalPosition.Y, 0f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Runtime.Logger.Output = null;
        var objects = new List<GameObject>(ObjectCount);
        for (var i = 0; i < ObjectCount; i++)
        {
            var go = new GameObject($"Block {i}");
            // Fills a 10 × 10 × 10 grid: object 345 lands at (5, 4, -3).
            go.Transform.LocalPosition = new Vector3(i % 10, i / 10 % 10, -(i / 100));
            go.AddComponent<MeshRenderer>().Material = new Material(new Color(0.2f, 0.5f, 0.9f));
            if (i % 4 == 0) go.AddComponent<Drifter>();
            // This takes objects 500, 510 and so on to 990, 50 in all, out of the root list, which
            // is the 50 added back in the check below. Each parent's index ends in 9, so nesting
            // is one level deep.
            if (i >= 500 && i % 10 == 0) go.Transform.SetParent(objects[i - 1].Transform);
            objects.Add(go);
        }
        for (var i = 0; i < TweenCount; i++)
        {
            // With a stride of 5 the targets are objects 1, 6, 11 up to 996, so no two tweens
            // share an object.
            var target = objects[i * (ObjectCount / TweenCount) + 1];
            _ = (i % 4) switch
            {
                0 => target.Transform.TweenLocalEulerAngles(new Vector3(0f, 0f, -360f), 1f)
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental),
                1 => target.Transform.TweenScale(0.5f, 2f).SetEase(Ease.InExpo).SetLoops(-1, LoopType.Yoyo),
                2 => (Tween)target.GetComponent<MeshRenderer>()!.Material.TweenColor(Color.white, 0.5f)
                    .SetTarget(target).SetLoops(-1, LoopType.Yoyo),
                _ => Tween.Sequence()
                    .Append(target.Transform.TweenLocalPositionZ(-2f, 0.5f).SetEase(Ease.OutBack))
                    .AppendInterval(0.25f)
                    .Append(target.Transform.TweenLocalPositionZ(0f, 0.5f).SetEase(Ease.InSine))
                    .SetLoops(-1),
            };
        }
        _host.Step(120);
        // A figure for a scene that is not the one described would be worthless.
        if (_host.Runtime.Tweens.Count != TweenCount || _host.Runtime.RootObjects.Count + 50 != ObjectCount)
            throw new InvalidOperationException("The benchmark scene did not build as intended.");
    }

    /// <summary>
    /// The fixed time step makes each call advance the scene equally, whatever the speed of the
    /// machine.
    /// </summary>
    [Benchmark]
    public void Frame() => _host.Runtime.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
