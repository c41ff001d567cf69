namespace Engine;

/// <summary>
/// Every live scene object and component of a runtime, their lifecycle calls and the per-frame passes.
/// Lists being walked are copied into reused buffers, so components added or destroyed mid-pass neither
/// break the walk nor allocate. Main thread only.
/// </summary>
public sealed class ObjectRegistry
{
    readonly Runtime runtime;
    readonly List<GameObject> objects = new();
    readonly List<Component> all = new();
    readonly List<Component> updaters = new(), fixedUpdaters = new(), lateUpdaters = new(), guiUsers = new(), gizmoUsers = new();
    readonly List<Component> pendingAwake = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    Component[] buffer = new Component[64];
    bool deferAwake;
    bool anyRemoved;

    internal ObjectRegistry(Runtime runtime) => this.runtime = runtime;

    public IReadOnlyList<GameObject> All => objects;
    /// <summary>Rises whenever a component comes or goes or an object changes parent, so caches of the hierarchy know.</summary>
    internal int StructureVersion { get; private set; }
    internal void StructureChanged() => StructureVersion++;
    public int ComponentCount => all.Count;

    internal void Register(GameObject o) => objects.Add(o);

    internal void ComponentAdded(Component c)
    {
        c.Kind = ComponentKinds.Of(c.GetType());
        StructureVersion++;
        all.Add(c);
        if ((c.Kind & ComponentKind.Update) != 0) updaters.Add(c);
        if ((c.Kind & ComponentKind.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((c.Kind & ComponentKind.LateUpdate) != 0) lateUpdaters.Add(c);
        if ((c.Kind & ComponentKind.Gui) != 0) guiUsers.Add(c);
        if ((c.Kind & ComponentKind.Gizmos) != 0) gizmoUsers.Add(c);
        if (deferAwake) { pendingAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake(), "Awake");
            if (c.IsDestroying) return;
        }
        if (c.Enabled && !c.EnabledCalled && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    void Sleep(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void ActiveChanged(Component c, bool nowActive)
    {
        if (c.IsDestroyed) return;
        if (nowActive)
        {
            if (deferAwake && !c.Awoken) return;
            Wake(c);
        }
        else
        {
            Sleep(c);
            runtime.Routines.OwnerGone(c, includeDeferred: false);
        }
        runtime.Physics.ActiveChanged(c);
    }

    internal void EnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || (deferAwake && !c.Awoken)) return;
        if (c.Enabled) Wake(c); else Sleep(c);
        runtime.Physics.ActiveChanged(c);
    }

    /// <summary>While a scene is built, Awake and OnEnable wait until every object of it exists.</summary>
    internal void BeginDeferredAwake() => deferAwake = true;

    internal void EndDeferredAwake()
    {
        deferAwake = false;
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Wake(c);
        }
        pendingAwake.Clear();
    }

    void Call(Component c, Action<Component> action, string what)
    {
        try { action(c); }
        catch (Exception e) { runtime.ReportException(e, c, what); }
    }

    // ---- Passes ----------------------------------------------------------------------------

    int Snapshot(List<Component> list)
    {
        int n = list.Count;
        if (buffer.Length < n) buffer = new Component[Math.Max(n, buffer.Length * 2)];
        list.CopyTo(buffer);
        return n;
    }

    internal void RunStarts()
    {
        int n = Snapshot(all);
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            if (c.Started || !c.IsActiveAndEnabled || !c.Awoken) continue;
            c.Started = true;
            Call(c, static x => x.Start(), "Start");
        }
        Array.Clear(buffer, 0, n);
    }

    internal void RunUpdates() => Run(updaters, static x => x.Update(), "Update", needStarted: true);
    internal void RunFixedUpdates() => Run(fixedUpdaters, static x => x.FixedUpdate(), "FixedUpdate", needStarted: true);
    internal void RunLateUpdates() => Run(lateUpdaters, static x => x.LateUpdate(), "LateUpdate", needStarted: true);
    internal void RunGui() => Run(guiUsers, static x => x.OnGUI(), "OnGUI", needStarted: true);
    internal void RunGizmos() => Run(gizmoUsers, static x => x.OnDrawGizmos(), "OnDrawGizmos", needStarted: false);

    void Run(List<Component> list, Action<Component> action, string what, bool needStarted)
    {
        int n = Snapshot(list);
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            if (!c.IsActiveAndEnabled || (needStarted && !c.Started)) continue;
            try { action(c); }
            catch (Exception e) { runtime.ReportException(e, c, what); }
        }
        Array.Clear(buffer, 0, n);
    }

    /// <summary>Calls <paramref name="action"/> on each active, enabled component of <paramref name="target"/>
    /// whose class overrides an entry point of <paramref name="kind"/>.</summary>
    internal void SendTo(GameObject target, ComponentKind kind, Action<Component> action, string what)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        int n = comps.Count;
        if (n == 0) return;
        // Only the components present when the event arrived hear of it.
        for (int i = 0; i < comps.Count && i < n; i++)
        {
            var c = comps[i];
            if ((c.Kind & kind) == 0 || !c.IsActiveAndEnabled) continue;
            try { action(c); }
            catch (Exception e) { runtime.ReportException(e, c, what); }
        }
    }

    // ---- Lookups ---------------------------------------------------------------------------

    internal GameObject? Find(string name)
    {
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>Finds an object by name whether it is active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in objects) if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in all) if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    internal List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in all) if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) list.Add(t);
        return list;
    }

    /// <summary>Every live component of a class, active or not, in creation order.</summary>
    public void CollectAll<T>(List<T> into) where T : class
    {
        foreach (var c in all) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    // ---- Destruction -----------------------------------------------------------------------

    internal void QueueDestroy(GameObject o)
    {
        MarkDestroying(o);
        destroyQueue.Add(o);
    }

    static void MarkDestroying(GameObject o)
    {
        o.IsDestroying = true;
        foreach (var c in o.Components) c.IsDestroying = true;
        foreach (var child in o.Transform.ChildList) MarkDestroying(child.GameObject);
    }

    internal void QueueDestroy(Component c)
    {
        c.IsDestroying = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    internal void FlushDestroyed()
    {
        // Destroying can ask for more destruction (OnDestroy handlers); keep going until quiet.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyNow(componentDestroyQueue[i]);
            componentDestroyQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var o = destroyQueue[i];
                if (o.IsDestroyed) continue;
                DestroyTree(o);
                o.Transform.DetachFromParentSilently();
            }
            destroyQueue.Clear();
        }
        if (anyRemoved) Compact();
    }

    /// <summary>Destroys every object not kept alive, at once: the first half of a scene load. With
    /// <paramref name="keptAliveToo"/>, the kept-alive ones go as well: the end of a run.</summary>
    internal void DestroyScene(bool keptAliveToo = false)
    {
        var roots = new List<GameObject>();
        foreach (var o in objects) if (!o.IsDestroyed && o.Transform.Parent is null && (keptAliveToo || !o.KeptAlive)) roots.Add(o);
        foreach (var r in roots) MarkDestroying(r);
        foreach (var r in roots) DestroyTree(r);
        destroyQueue.Clear();
        componentDestroyQueue.RemoveAll(static c => c.IsDestroyed);
        FlushDestroyed();
        Compact();
    }

    void DestroyTree(GameObject o)
    {
        // Children go first, then the object itself.
        var kids = o.Transform.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].GameObject);
        var comps = o.Components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyNow(comps[i], keepOnObject: true);
        o.MarkDestroyed();
        anyRemoved = true;
    }

    void DestroyNow(Component c, bool keepOnObject = false)
    {
        if (c.IsDestroyed) return;
        c.IsDestroying = true;
        StructureVersion++;
        Sleep(c);
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        runtime.Routines.OwnerGone(c, includeDeferred: true);
        runtime.Physics.ComponentDestroyed(c);
        if (!keepOnObject) c.GameObject.RemoveComponent(c);
        anyRemoved = true;
    }

    void Compact()
    {
        anyRemoved = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        all.RemoveAll(static c => c.IsDestroyed);
        updaters.RemoveAll(static c => c.IsDestroyed);
        fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        guiUsers.RemoveAll(static c => c.IsDestroyed);
        gizmoUsers.RemoveAll(static c => c.IsDestroyed);
        pendingAwake.RemoveAll(static c => c.IsDestroyed);
    }
}
