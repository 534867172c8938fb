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

    /// <summary>Lets engine components copy state that plain field copying would get wrong.</summary>
    internal virtual void AfterCopy(Component source, Func<object?, object?> remap)
    {
    }
}
