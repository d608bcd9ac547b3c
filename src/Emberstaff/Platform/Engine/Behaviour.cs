using System.Numerics;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// A scripted component with the lifecycle, run in this order:
///   Awake      once, when the object is first active (for a loading scene: every Awake before any Start);
///   OnEnable   every time the object becomes active (right after Awake the first time);
///   Start      once, at the start of the first frame after the behaviour became active;
///   Update     every frame while active, after input;
///   OnDisable  every time the object is hidden (its routines end here);
///   OnDestroy  once, when destroyed.
/// Routines started on a behaviour belong to it: they end when its object is hidden or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Awoken;
    internal bool Started;
    internal bool UpdateRegistered;
    internal bool EnableRan;

    protected GameTime Time => Context.Time;

    protected GameRandom Random => Context.Random;

    protected Log Log => Context.Log;

    protected SaveStore Store => Context.Store;

    protected TextTable Texts => Context.Texts;

    /// <summary>
    /// An object this one cannot work without, taken once when it is built: a missing one stops the build with
    /// both names instead of making every later call quietly do nothing.
    /// </summary>
    protected T Require<T>(T? found)
        where T : class =>
        found ?? throw new InvalidOperationException($"{GetType().Name} needs a {typeof(T).Name} in the scene, and there is none.");

    public SceneObject GameObject => Object;

    public Vector3 Position
    {
        get => Object.Position;
        set => Object.Position = value;
    }

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    /// <summary>Runs the routine at once up to its first wait, then each frame as its waits allow.</summary>
    public Routine StartCoroutine(IEnumerator<Wait> routine) => Context.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Context.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless the object is hidden first.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(InvokeAfter(action, seconds));

    private static IEnumerator<Wait> InvokeAfter(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
