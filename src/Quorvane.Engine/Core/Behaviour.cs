using System.Collections;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Sequences;

namespace Quorvane.Engine.Core;

/// <summary>
/// A component with engine callbacks. The world calls them in the frame order of <see cref="World.Tick"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool EnabledCalled { get; set; }

    /// <summary>Creation order of the owning object, then order on the object; the order of every phase.</summary>
    internal long Order { get; set; }

    /// <summary>In the world's per-frame lists, or on its way into them.</summary>
    internal bool Listed { get; set; }

    /// <summary>Out of the per-frame callbacks until <see cref="Wake"/>; see <see cref="Sleep"/>.</summary>
    public bool IsSleeping { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject.World?.RefreshEnabled(this);
        }
    }

    /// <summary>
    /// Leaves the per-frame callbacks (FixedUpdate, Update, LateUpdate) until <see cref="Wake"/>, so a behaviour that
    /// waits for one event costs no frame anything meanwhile. Every other callback still comes.
    /// </summary>
    public void Sleep()
    {
        if (IsSleeping || IsDestroyed || GameObject.World is not { } world)
        {
            return;
        }

        IsSleeping = true;
        world.Slept(this);
    }

    /// <summary>
    /// Back in the per-frame callbacks in the order it always had: woken during a phase, it still runs in that phase
    /// when its turn is yet to come, as it would have had it never slept.
    /// </summary>
    public void Wake()
    {
        if (!IsSleeping)
        {
            return;
        }

        IsSleeping = false;
        if (!IsDestroyed)
        {
            GameObject.World?.Woken(this);
        }
    }

    /// <summary>Sets the switch without the enable and disable a change would bring: for a copy still being made.</summary>
    internal void SetEnabledRaw(bool enabled) => _enabled = enabled;

    /// <summary>A reused behaviour starts over: not awoken, not started, not enabled yet, in no list, awake.</summary>
    internal override void BeginNewLife()
    {
        Awoken = false;
        Started = false;
        EnabledCalled = false;
        Listed = false;
        IsSleeping = false;
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>
    /// The world the behaviour lives in. Every callback runs in one, so game code reads it without a null check;
    /// only a template's behaviour has none, and asking it throws.
    /// </summary>
    public new World World => GameObject.World ?? throw new InvalidOperationException($"'{GameObject.Name}' is a template; it has no world.");

    public Sequence StartCoroutine(IEnumerator routine) => World.Sequences.Start(this, routine);

    /// <summary>
    /// Starts a sequence as <see cref="StartCoroutine"/> does but gives out no handle, so nothing can stop it by hand
    /// or wait on it; its state is then used again for a later one, and a start allocates nothing but the routine.
    /// </summary>
    public void RunCoroutine(IEnumerator routine) => World.Sequences.Run(this, routine);

    public void StopCoroutine(Sequence? sequence)
    {
        if (sequence is not null)
        {
            GameObject.World?.Sequences.Stop(sequence);
        }
    }

    public void StopAllCoroutines() => GameObject.World?.Sequences.StopAll(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Every later step in which a begun contact still touches, with its contact as of that step.</summary>
    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>
    /// The app is closing, the scene still whole: settle what is owed now. Work posted from here runs before anything
    /// is destroyed.
    /// </summary>
    protected virtual void OnApplicationQuit()
    {
    }

    // A fault in one behaviour is logged and the frame goes on, as a player would want: the game keeps running
    // and keeps its progress rather than closing.
    internal void InvokeAwake() => Guard(static b => b.Awake(), nameof(Awake));

    internal void InvokeOnEnable() => Guard(static b => b.OnEnable(), nameof(OnEnable));

    internal void InvokeStart() => Guard(static b => b.Start(), nameof(Start));

    /// <summary>One per-frame callback, unguarded: the world's phase loop catches and reports a fault.</summary>
    internal void RunFrameCallback(FrameCallbacks which)
    {
        switch (which)
        {
            case FrameCallbacks.FixedUpdate:
                FixedUpdate();
                break;
            case FrameCallbacks.Update:
                Update();
                break;
            default:
                LateUpdate();
                break;
        }
    }

    internal void InvokeOnDisable() => Guard(static b => b.OnDisable(), nameof(OnDisable));

    internal void InvokeOnDestroy() => Guard(static b => b.OnDestroy(), nameof(OnDestroy));

    internal void InvokeCollisionEnter(Collision c) => Guard(static (b, c) => b.OnCollisionEnter(c), c, nameof(OnCollisionEnter));

    internal void InvokeCollisionExit(Collision c) => Guard(static (b, c) => b.OnCollisionExit(c), c, nameof(OnCollisionExit));

    internal void InvokeCollisionStay(Collision c) => Guard(static (b, c) => b.OnCollisionStay(c), c, nameof(OnCollisionStay));

    internal void InvokeTriggerEnter(Collider c) => Guard(static (b, c) => b.OnTriggerEnter(c), c, nameof(OnTriggerEnter));

    internal void InvokeApplicationFocus(bool focus) => Guard(static (b, f) => b.OnApplicationFocus(f), focus, nameof(OnApplicationFocus));

    internal void InvokeApplicationQuit() => Guard(static b => b.OnApplicationQuit(), nameof(OnApplicationQuit));

    internal void ReportFault(string callback, Exception e) =>
        GameObject.World?.Log.Error($"{GetType().Name}.{callback} on '{GameObject.Name}' failed: {e}");

    private void Guard(Action<Behaviour> call, string callback)
    {
        try
        {
            call(this);
        }
        catch (Exception e) when (GameObject.World is { RethrowFaults: false })
        {
            ReportFault(callback, e);
        }
    }

    private void Guard<T>(Action<Behaviour, T> call, T arg, string callback)
    {
        try
        {
            call(this, arg);
        }
        catch (Exception e) when (GameObject.World is { RethrowFaults: false })
        {
            ReportFault(callback, e);
        }
    }
}
