namespace Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, a transform and the components attached to it.
/// It belongs to the scene that was loaded when it was made, unless kept alive. Main thread only.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy = true;
    int layer;

    /// <summary>Makes an object in the current runtime's scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Runtime = Engine.Runtime.Current;
        Runtime.Objects.Register(this);
        if (parent is not null) Transform.SetParent(parent, worldPositionStays: false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            layer = value;
        }
    }
    public Transform Transform { get; }
    public Runtime Runtime { get; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>True from the moment <see cref="Destroy(GameObject)"/> is called.</summary>
    public bool IsDestroying { get; internal set; }
    public bool KeptAlive { get; internal set; }

    /// <summary>False for a destroyed object or a missing reference: the engine's "is it still there" test.</summary>
    public static bool Alive(GameObject? o) => o is not null && !o.IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        Runtime.Objects.StructureChanged();
        RefreshActive();
    }

    void RefreshActive()
    {
        var p = Transform.Parent;
        bool now = activeSelf && (p is null || p.GameObject.activeInHierarchy) && !IsDestroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // Children follow before this object's own components hear of it, as the hierarchy turns over top down.
        for (int i = 0; i < components.Count; i++) Runtime.Objects.ActiveChanged(components[i], now);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added.");
        c.GameObject = this;
        components.Add(c);
        Runtime.Objects.ComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => Name;

    // ---- Scene-wide operations --------------------------------------------------------------

    /// <summary>The first active object with this exact name, or null.</summary>
    public static GameObject? Find(string name) => Engine.Runtime.Current.Objects.Find(name);

    /// <summary>The first active object with this exact tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Runtime.Current.Objects.FindWithTag(tag);

    /// <summary>The first enabled component of this class on an active object, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => Engine.Runtime.Current.Objects.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>() where T : class => Engine.Runtime.Current.Objects.FindObjectsOfType<T>();

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroying) return;
        obj.Runtime.Objects.QueueDestroy(obj);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroying) return;
        component.GameObject.Runtime.Objects.QueueDestroy(component);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.MarkKeptAlive(true);
    }

    void MarkKeptAlive(bool value)
    {
        KeptAlive = value;
        foreach (var c in Transform.ChildList) c.GameObject.MarkKeptAlive(value);
    }

    /// <summary>Makes a copy of the template registered under <paramref name="resourcePath"/> at a pose.</summary>
    public static GameObject Instantiate(string resourcePath, Vector3 position, Quaternion rotation) =>
        Engine.Runtime.Current.Templates.Instantiate(resourcePath, position, rotation);

    public static GameObject Instantiate(string resourcePath, Vector3 position) =>
        Instantiate(resourcePath, position, Quaternion.Identity);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        activeInHierarchy = false;
    }
}
