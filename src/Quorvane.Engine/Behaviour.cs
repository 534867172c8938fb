/*
 * Base for components whose lifecycle, frame, physics and focus callbacks are driven from outside.
 * Subclasses override the protected virtuals, which are empty here, and engine code reaches them
 * through the internal Invoke methods. Awoken, Started and EnabledCalled record how far a life has
 * come; this class only stores them. Coroutines go to the world's sequences together with this
 * behaviour, which is how StopAllCoroutines can name them.
 */
using System.Collections;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Sequences;

namespace Quorvane.Engine;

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

    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again stops here, so RefreshEnabled hears of real changes
            // only.
            if (_enabled == value)
            {
                return;
            }

            // Stored before the call, so IsActiveAndEnabled already answers with the new value
            // while the world refreshes.
            _enabled = value;
            World?.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>
    /// Needs a world: without one this throws, whereas the two stop methods do nothing.
    /// </summary>
    public Sequence StartCoroutine(IEnumerator routine) => World!.Sequences.Start(this, routine);

    public void StopCoroutine(Sequence? sequence)
    {
        if (sequence is not null)
        {
            World?.Sequences.Stop(sequence);
        }
    }

    public void StopAllCoroutines() => World?.Sequences.StopAll(this);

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

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>
    /// The Invoke methods catch nothing, so an exception from a callback goes on to whoever invoked
    /// it.
    /// </summary>
    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeCollisionEnter(Collision c) => OnCollisionEnter(c);

    internal void InvokeCollisionExit(Collision c) => OnCollisionExit(c);

    internal void InvokeTriggerEnter(Collider c) => OnTriggerEnter(c);

    internal void InvokeApplicationFocus(bool focus) => OnApplicationFocus(focus);
}
