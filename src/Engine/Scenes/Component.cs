using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the virtual entry points at the moments of the frame;
/// an inactive object or a disabled component gets no frames. Main thread only.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public Runtime Runtime => GameObject.Runtime;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject.Runtime.Objects.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }
    public bool IsDestroying { get; internal set; }
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal ComponentKind Kind;

    /// <summary>False for a destroyed component or a missing reference.</summary>
    public static bool Alive(Component? c) => c is not null && !c.IsDestroyed;

    // ---- Entry points ------------------------------------------------------------------------
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnGUI() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    /// <summary>Draws this component's debug overlay through <see cref="Gizmos"/>; called each frame while the overlay is on.</summary>
    public virtual void OnDrawGizmos() { }
    /// <summary>The primary pointer went down on this object's collider, or on its UI element (one that is not a button).</summary>
    public virtual void OnMouseDown() { }
    /// <summary>The primary pointer was released after going down on this object's collider or UI element.</summary>
    public virtual void OnMouseUp() { }

    // ---- Shortcuts ---------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- Waiting routines and deferred calls ------------------------------------------------

    /// <summary>Starts a routine; it runs at once up to its first wait. It ends with this component or its scene.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine, string? name = null) =>
        GameObject.Runtime.Routines.Start(this, routine, name);

    public void StopRoutine(string name) => GameObject.Runtime.Routines.Stop(this, name);
    public void StopRoutine(RoutineHandle handle) => GameObject.Runtime.Routines.Stop(handle);
    public void StopAllRoutines() => GameObject.Runtime.Routines.StopAll(this);
    public bool IsRoutineRunning(string name) => GameObject.Runtime.Routines.IsRunning(this, name);

    /// <summary>Calls this component's own parameterless operation <paramref name="methodName"/> after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        GameObject.Runtime.Routines.Invoke(this, methodName, delaySeconds);

    public void CancelInvoke(string methodName) => GameObject.Runtime.Routines.CancelInvoke(this, methodName);
    public void CancelInvoke() => GameObject.Runtime.Routines.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => GameObject.Runtime.Routines.IsInvoking(this, methodName);

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);
    public static void Destroy(Component? component) => GameObject.Destroy(component);

    public override string ToString() => $"{GameObject?.Name}/{GetType().Name}";
}

/// <summary>Which entry points a component class overrides, so the frame only visits those that do something.</summary>
[Flags]
internal enum ComponentKind
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Gui = 8,
    Collision = 16,
    Trigger = 32,
    Mouse = 64,
    Gizmos = 128,
    /// <summary>Overrides the stay call: only such components make a resting pair worth reporting each step.</summary>
    CollisionStay = 256,
    TriggerStay = 512,
}

internal static class ComponentKinds
{
    static readonly Dictionary<Type, ComponentKind> cache = new();
    static readonly object gate = new();

    public static ComponentKind Of(Type t)
    {
        lock (gate)
        {
            if (cache.TryGetValue(t, out var k)) return k;
            k = ComponentKind.None;
            if (Overrides(t, nameof(Component.Update))) k |= ComponentKind.Update;
            if (Overrides(t, nameof(Component.FixedUpdate))) k |= ComponentKind.FixedUpdate;
            if (Overrides(t, nameof(Component.LateUpdate))) k |= ComponentKind.LateUpdate;
            if (Overrides(t, nameof(Component.OnGUI))) k |= ComponentKind.Gui;
            if (Overrides(t, nameof(Component.OnCollisionEnter)) || Overrides(t, nameof(Component.OnCollisionStay)) || Overrides(t, nameof(Component.OnCollisionExit)))
                k |= ComponentKind.Collision;
            if (Overrides(t, nameof(Component.OnCollisionStay))) k |= ComponentKind.CollisionStay;
            if (Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerStay)) || Overrides(t, nameof(Component.OnTriggerExit)))
                k |= ComponentKind.Trigger;
            if (Overrides(t, nameof(Component.OnTriggerStay))) k |= ComponentKind.TriggerStay;
            if (Overrides(t, nameof(Component.OnMouseDown)) || Overrides(t, nameof(Component.OnMouseUp))) k |= ComponentKind.Mouse;
            if (Overrides(t, nameof(Component.OnDrawGizmos))) k |= ComponentKind.Gizmos;
            cache[t] = k;
            return k;
        }
    }

    static bool Overrides(Type t, string method)
    {
        foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}
