using Tessary;
using Tessary.Engine;

namespace Alg;

/// <summary>
/// Base of a long-lived service component of which one lives for the whole run: found or created on first
/// read of <see cref="Instance"/>, kept across scene changes. A second copy (a reloaded scene that holds one)
/// destroys itself. Once the real instance is destroyed no new one is made for the rest of the run.
/// </summary>
/// <remarks>
/// The class-wide state belongs to a run, so it is kept per runtime: headless runs side by side (tests) each
/// get their own instance.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private sealed class ClassState
    {
        public T? instance;
        public bool isInit;
        public bool isDestroying;
    }

    private static readonly RunLocal<ClassState> States = new();

    private bool isDuplicate;

    /// <summary>The live instance, created when there is none; null once the instance was destroyed for good.</summary>
    public static T? Instance
    {
        get
        {
            var runtime = Runtime.Require();
            var state = State;
            if (!state.instance.IsAlive() && !state.isDestroying)
            {
                var holder = new GameObject(runtime, typeof(T).FullName ?? typeof(T).Name);
                // The creation hook makes it the instance and initialises it.
                var created = holder.AddComponent<T>();
                state.instance = created;
                runtime.KeepAcrossScenes(holder);
                if (!state.isInit) created.Init();
            }
            return state.instance.IsAlive() ? state.instance : null;
        }
    }

    /// <summary>Destroys the instance's object; from then on <see cref="Instance"/> gives none.</summary>
    public static void KillGameObject()
    {
        var state = State;
        if (state.instance.IsAlive()) Destroy(state.instance.GameObject);
        state.instance = null;
    }

    /// <summary>One-time set-up of the instance. Overrides call the base at the end.</summary>
    protected virtual void Init() => State.isInit = true;

    /// <summary>Overrides call the base first: it decides whether this copy is the instance or a surplus one.</summary>
    protected override void OnCreate()
    {
        var state = State;
        if (!state.instance.IsAlive())
        {
            state.instance = (T)this;
            GameObject.Runtime.KeepAcrossScenes(GameObject);
            if (!state.isInit) Init();
        }
        else if (state.instance != this)
        {
            isDuplicate = true;
            Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (!isDuplicate) State.isDestroying = true;
    }

    private static ClassState State => States.Value ??= new ClassState();
}
