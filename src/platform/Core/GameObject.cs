using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform and components.
/// Templates are objects outside every scene; they never receive hooks and serve only to be copied.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal GameObject(Engine engine, string name, bool isTemplate)
    {
        Engine = engine;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform { GameObject = this };
        _components.Add(Transform);
        ActiveInHierarchy = !isTemplate;
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public bool IsTemplate { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Marked by <see cref="SurviveSceneLoads"/>: kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoads { get; private set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (!Engine.Layers.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The engine's physics layers are numbered 0 to {Engine.Layers.Count - 1}.");
            if (_layer == value) return;
            _layer = value;
            if (IsTemplate) return;
            foreach (var component in _components) component.OnLayerChanged();
        }
    }

    public string LayerName
    {
        get => Engine.Layers.NameOf(_layer);
        set
        {
            int index = Engine.Layers.IndexOf(value);
            if (index < 0) throw new ArgumentException($"Unknown physics layer '{value}'.", nameof(value));
            Layer = index;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and through every parent.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public static bool Exists(GameObject? gameObject) => gameObject is { IsDestroyed: false };

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public void SurviveSceneLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        SurvivesSceneLoads = true;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' cannot be added as a component.", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        component.GameObject = this;
        _components.Add(component);
        if (!IsTemplate) Engine.Lifecycle.Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component)) return component;
        }
        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match) results.Add(match);
        }
    }

    /// <summary>This object's component of type T, or the first one found depth-first below it.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        GetComponents(results);
        // By index: a foreach over the read-only list boxes its enumerator, and pooled copies come back through here.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.GetComponentsInChildren(results);
    }

    internal void OnParentChanged()
    {
        if (!IsTemplate && !IsDestroyed)
        {
            if (Transform.Parent is null) Engine.Lifecycle.AddRoot(this);
            else Engine.Lifecycle.RemoveRoot(this);
        }
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component that the cloner attaches once all fields are copied.</summary>
    internal void AddComponentWithoutAttach(Component component) => _components.Add(component);

    /// <summary>Room for <paramref name="count"/> components in all, so a copy's list is allocated once.</summary>
    internal void ReserveComponents(int count) => _components.EnsureCapacity(count);

    internal void RefreshActiveInHierarchy()
    {
        if (IsTemplate || IsDestroyed) return;
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            Engine.Lifecycle.ActiveChanged(this, now);
        }
        // By index: a foreach over the read-only list boxes its enumerator, and pooled copies come through here at every spawn and despawn.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Called by the engine when it destroys the object; children are destroyed first.</summary>
    internal void MarkDestroyed()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.MarkDestroyed();
        if (IsDestroyed) return;
        if (!IsTemplate) Engine.Lifecycle.Detach(this);
        IsDestroyed = true;
        ActiveInHierarchy = false;
        Transform.DetachAllChildrenForDestroy();
        Transform.RemoveFromParentForDestroy();
    }


    public override string ToString() => Name;

    /// <summary>The object's path from its root, "Root/Child/Leaf", for messages.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? Name : parent.GameObject.Path + "/" + Name;
        }
    }

    /// <summary>Shorthand for placing an object: world position and rotation.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
