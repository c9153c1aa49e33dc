namespace SquadTrail.Platform;

/// <summary>
/// Something attached to a scene object. Members marked <see cref="ConfiguredAttribute"/> are set
/// by scene files and copied when an object is cloned (templates, the pool); every other member is
/// run-time state that starts from its default in each copy.
/// </summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    /// <summary>True once the component's object has been destroyed; no hook of it runs again.</summary>
    public bool IsDestroyed => GameObject is not { IsDestroyed: false };

    public string Name => GameObject.Name;

    /// <summary>Attached to the engine's hooks; a component built ahead of its scene's load is not, yet.</summary>
    internal bool IsAttached { get; set; }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    /// <summary>A component that is there and not destroyed: the null-safe test, like <see cref="GameObject.Exists"/>.</summary>
    public static bool Exists(Component? component) => component is { IsDestroyed: false };

    /// <summary>Called once the component is attached to a live (non-template) object, before any hook.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the object becomes active or inactive in the hierarchy.</summary>
    protected internal virtual void OnActiveChanged(bool activeInHierarchy) { }

    /// <summary>Called when the object's physics layer changes.</summary>
    protected internal virtual void OnLayerChanged() { }

    /// <summary>Called when the object is destroyed.</summary>
    protected internal virtual void OnDetached() { }
}
