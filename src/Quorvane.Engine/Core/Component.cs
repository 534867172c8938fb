namespace Quorvane.Engine.Core;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    /// <summary>Set once when the component is attached; every component lives on exactly one object.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>The world of the object; null for a template.</summary>
    public World? World => GameObject.World;

    public bool IsDestroyed { get; internal set; }

    public string Tag => GameObject.Tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Called when the component joins a live world (also for inactive objects).</summary>
    internal virtual void Attached(World world)
    {
    }

    /// <summary>Called when the component leaves the live world, at its destruction.</summary>
    internal virtual void Detached(World world)
    {
    }

    /// <summary>
    /// The fields a copy does not get (what the engine keeps for the physics or the renderer) are put right by
    /// <see cref="BeginNewLife"/> and by joining the world again, so a destroyed copy can be made a new one in place.
    /// </summary>
    internal virtual bool ReusedInPlace => false;

    /// <summary>A destroyed copy is about to be a new one: forget what its last life left in state copies do not set.</summary>
    internal virtual void BeginNewLife()
    {
    }

    /// <summary>Lets engine components copy state that plain field copying would get wrong.</summary>
    internal virtual void AfterCopy(Component source, Func<object?, object?> remap)
    {
    }
}
