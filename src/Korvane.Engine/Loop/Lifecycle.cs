/*
 * Takes components from first activation to removal, tracking progress in flags on each component
 * such as awoken, enableCalled, started and inTeardown. Activation calls Awake and OnEnable at
 * once but only queues Start; EngineLoop.Step flushes that queue before the update passes, which
 * skip components not yet started. Destruction has two stages: MarkDestroyed sets flags and queues
 * the object, then ProcessDestroyQueue runs the teardown callbacks and detaches it. User callbacks
 * can re-enter nearly every method here, so flags are set before calls and lists are copied or
 * swapped before being walked.
 */
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// The engine's bookkeeping of component lifecycles: Awake/OnEnable on activation, queued Start,
/// per-frame lists, activation changes and end-of-frame destruction.
/// </summary>
internal static class Lifecycle
{
    private static readonly UpdateList fixedUpdates = new();
    private static readonly UpdateList updates = new();
    private static readonly UpdateList lateUpdates = new();
    /// <summary>
    /// Replaced by a new list at each flush, as is destroyQueue, so callbacks can queue more
    /// entries while the old batch is being enumerated.
    /// </summary>
    private static List<Component> pendingStarts = new();
    private static List<EngineObject> destroyQueue = new();

    // While above zero, the teardown callbacks of a destroyed subtree are running.
    private static int teardownDepth;

    /// <summary>
    /// A destroyed component is still found by its object's look-ups while its own subtree's teardown
    /// callbacks run, so OnDisable and OnDestroy can read the siblings that go with it.
    /// </summary>
    public static bool IsVisible(Component c) => !c.IsDestroyed || (c.inTeardown && teardownDepth > 0);
    /// <summary>
    /// Caches the reflection result per type. Reset keeps it, since a type's overrides do not
    /// change between worlds.
    /// </summary>
    private static readonly Dictionary<Type, Overrides> overridesByType = new();

    /// <summary>
    /// One type can need several lists: overriding FixedUpdate and LateUpdate gives 1 | 4 = 5.
    /// </summary>
    [Flags]
    private enum Overrides
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    public static int UpdateCount => updates.Count;

    public static void Reset()
    {
        fixedUpdates.Clear();
        updates.Clear();
        lateUpdates.Clear();
        pendingStarts = new List<Component>();
        destroyQueue = new List<EngineObject>();
        teardownDepth = 0;
    }

    /// <summary>
    /// An exception is logged against the component and goes no further, so the remaining
    /// components still get their callbacks. Callers set their flags first, so a callback that
    /// threw is not retried.
    /// </summary>
    public static void Call(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, c);
        }
    }

    /// <summary>
    /// On an inactive object nothing is called yet; Awake waits until the object becomes active and
    /// its components are walked.
    /// </summary>
    public static void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.IsTemplate || go.IsDestroyed || !go.ActiveInHierarchy) return;
        Activate(c);
    }

    /// <summary>Awake (once), then OnEnable when the component is enabled, then a queued Start.</summary>
    public static void Activate(Component c)
    {
        // An earlier component's Awake may have deactivated the object: the rest wait for its next activation.
        if (c.IsDestroyed || c.GameObject.IsTemplate || !c.GameObject.ActiveInHierarchy) return;
        if (!c.awoken)
        {
            // Set before the call, so an Awake that leads back here, for instance through
            // OnEnabledChanged, cannot run a second time.
            c.awoken = true;
            Call(c, static x => x.Awake());
            // Awake may have destroyed the component or deactivated its object. In the latter case
            // awoken stays true, and the next activation goes straight on to OnEnable.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        // Awake does not depend on the enabled state, but OnEnable does. The enableCalled flag
        // pairs each OnEnable with one OnDisable.
        if (c.IsEnabledSelf && !c.enableCalled)
        {
            c.enableCalled = true;
            // Registering comes before OnEnable so that, if OnEnable disables the component,
            // Deactivate finds the entries and removes them. The other order would put a disabled
            // component back in the lists.
            Register(c);
            Call(c, static x => x.OnEnable());
            if (!c.started && !c.startQueued && !c.IsDestroyed)
            {
                c.startQueued = true;
                pendingStarts.Add(c);
            }
        }
    }

    /// <summary>
    /// Does nothing unless an OnEnable is outstanding, so teardown can call it on every component.
    /// A queued Start stays queued; the flush drops it if the component is still disabled by then.
    /// </summary>
    public static void Deactivate(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        Unregister(c);
        Call(c, static x => x.OnDisable());
    }

    /// <summary>Runs Awake/OnEnable over a freshly built tree, pre-order, components in their order.</summary>
    public static void ActivateTree(GameObject root)
    {
        if (root.IsDestroyed || !root.ActiveInHierarchy) return;
        foreach (var c in root.components.ToArray()) Activate(c);
        foreach (var child in root.Transform.children.ToArray())
            ActivateTree(child.GameObject);
    }

    public static void OnEnabledChanged(Component b)
    {
        var go = b.GameObject;
        if (go is null || go.IsTemplate || b.IsDestroyed || !go.ActiveInHierarchy) return;
        if (b.IsEnabledSelf) Activate(b);
        else Deactivate(b);
    }

    public static void SetActive(GameObject go, bool value)
    {
        if (go.ActiveSelf == value || go.IsDestroyed) return;
        // The count is above zero while RefreshHierarchy is calling back over this object, so a
        // nested toggle cannot reverse a change that is only half announced.
        if (go.activationInProgress > 0)
        {
            EngineLog.Error("SetActive(" + value + ") on '" + go.Name + "' was refused: the object is being activated or deactivated.", go);
            return;
        }
        go.ActiveSelf = value;
        RefreshHierarchy(go);
    }

    public static void OnParentChanged(GameObject go) => RefreshHierarchy(go);

    /// <summary>Recomputes active-in-hierarchy for a subtree, then calls OnEnable/OnDisable in pre-order.</summary>
    private static void RefreshHierarchy(GameObject go)
    {
        if (go.IsTemplate) return;
        var changed = new List<GameObject>();
        // Flags for the whole subtree are settled before the first callback, so callbacks see the
        // final active state everywhere.
        CollectChanges(go, changed);
        if (changed.Count == 0) return;
        foreach (var obj in changed) obj.activationInProgress++;
        try
        {
            foreach (var obj in changed)
            {
                if (obj.IsDestroyed) continue;
                if (obj.ActiveInHierarchy)
                {
                    foreach (var c in obj.components.ToArray()) Activate(c);
                }
                else
                {
                    // Deactivating the object stops its coroutines before any OnDisable runs.
                    // Disabling a single component through OnEnabledChanged does not stop them
                    // here.
                    foreach (var c in obj.components)
                        if (c is Behaviour b) CoroutineScheduler.StopAll(b);
                    foreach (var c in obj.components.ToArray()) Deactivate(c);
                }
            }
        }
        finally
        {
            foreach (var obj in changed) obj.activationInProgress--;
        }
    }

    /// <summary>
    /// Visits parents first, because a child's result reads its parent's updated flag. If a parent
    /// turns active but its child has ActiveSelf false, the child stays inactive and is not listed,
    /// nor are its descendants.
    /// </summary>
    private static void CollectChanges(GameObject go, List<GameObject> changed)
    {
        var parent = go.Transform.Parent;
        var now = go.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now != go.ActiveInHierarchy)
        {
            go.ActiveInHierarchy = now;
            changed.Add(go);
        }
        foreach (var child in go.Transform.children)
            CollectChanges(child.GameObject, changed);
    }

    private static Overrides GetOverrides(Type type)
    {
        if (overridesByType.TryGetValue(type, out var o)) return o;
        o = Overrides.None;
        if (IsOverridden(type, nameof(Component.FixedUpdate))) o |= Overrides.FixedUpdate;
        if (IsOverridden(type, nameof(Component.Update))) o |= Overrides.Update;
        if (IsOverridden(type, nameof(Component.LateUpdate))) o |= Overrides.LateUpdate;
        overridesByType[type] = o;
        return o;
    }

    /// <summary>
    /// The base definition must belong to Component, so a method that merely shares the name, such
    /// as one declared with new, does not count.
    /// </summary>
    private static bool IsOverridden(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    private static void Register(Component c)
    {
        var o = GetOverrides(c.GetType());
        if ((o & Overrides.FixedUpdate) != 0) fixedUpdates.Add(c);
        if ((o & Overrides.Update) != 0) updates.Add(c);
        if ((o & Overrides.LateUpdate) != 0) lateUpdates.Add(c);
    }

    private static void Unregister(Component c)
    {
        fixedUpdates.Remove(c);
        updates.Remove(c);
        lateUpdates.Remove(c);
    }

    /// <summary>
    /// If A's Start enables B, B lands in the new list and starts in the next round. After 64
    /// rounds the remainder waits for the next flush.
    /// </summary>
    public static void RunPendingStarts()
    {
        // Starts queued by other Starts run in the same flush, so nothing misses its first update.
        for (var round = 0; round < 64 && pendingStarts.Count > 0; round++)
        {
            var batch = pendingStarts;
            pendingStarts = new List<Component>();
            foreach (var c in batch)
            {
                // Cleared even when the component is then skipped as disabled, so enabling it
                // again can queue its Start.
                c.startQueued = false;
                if (c.IsDestroyed || c.started || !c.enableCalled) continue;
                c.started = true;
                Call(c, static x => x.Start());
            }
        }
    }

    public static void RunFixedUpdate() => fixedUpdates.Run(static c => c.FixedUpdate());
    public static void RunUpdate() => updates.Run(static c => c.Update());
    public static void RunLateUpdate() => lateUpdates.Run(static c => c.LateUpdate());

    public static void MarkDestroyed(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                // The whole subtree is flagged at once, but only the root is queued, since its
                // teardown covers the descendants.
                foreach (var t in go.Transform.DescendantsAndSelf())
                {
                    var o = t.GameObject;
                    o.IsDestroyed = true;
                    foreach (var c in o.components)
                    {
                        c.IsDestroyed = true;
                        if (c is Behaviour b) CoroutineScheduler.StopAll(b);
                    }
                }
                break;
            case Transform t:
                EngineLog.Error("Destroying the Transform of '" + t.GameObject.Name + "' is not allowed; destroy the object instead.", t.GameObject);
                return;
            case Component c:
                c.IsDestroyed = true;
                if (c is Behaviour b2) CoroutineScheduler.StopAll(b2);
                break;
            // Other engine objects have no teardown callbacks here, so they are flagged and never
            // queued.
            default:
                obj.IsDestroyed = true;
                return;
        }
        destroyQueue.Add(obj);
    }

    /// <summary>End of frame: marked subtrees, still intact, get OnDisable then OnDestroy in pre-order, then leave the tree.</summary>
    public static void ProcessDestroyQueue()
    {
        // Objects destroyed by teardown callbacks join a new list and are handled in a later round
        // of the same call, up to 1000 rounds.
        for (var round = 0; round < 1000 && destroyQueue.Count > 0; round++)
        {
            var batch = destroyQueue;
            destroyQueue = new List<EngineObject>();
            foreach (var obj in batch)
            {
                if (obj is GameObject go) TearDown(go);
                else if (obj is Component c) TearDown(c);
            }
        }
    }

    private static void TearDown(GameObject go)
    {
        // An object marked twice is queued twice; the second entry stops here.
        if (go.tornDown) return;
        teardownDepth++;
        try
        {
            TearDownSubtree(go);
        }
        finally
        {
            teardownDepth--;
        }
    }

    private static void TearDownSubtree(GameObject go)
    {
        var subtree = go.Transform.DescendantsAndSelf().Select(t => t.GameObject).ToList();
        foreach (var o in subtree) o.tornDown = true;
        foreach (var o in subtree)
            foreach (var c in o.components)
                c.inTeardown = true;
        // Each pass covers the whole subtree before the next begins, so every OnDisable precedes
        // the first OnDestroy.
        foreach (var o in subtree)
            foreach (var c in o.components.ToArray())
                Deactivate(c);
        // A component that never had Awake gets no OnDestroy.
        foreach (var o in subtree)
            foreach (var c in o.components.ToArray())
                if (c.awoken) Call(c, static x => x.OnDestroy());
        foreach (var o in subtree) o.ActiveInHierarchy = false;
        Detach(go);
    }

    private static void TearDown(Component c)
    {
        var go = c.GameObject;
        // Already removed, for example by an earlier entry for the same component.
        if (!go.components.Contains(c)) return;
        c.inTeardown = true;
        teardownDepth++;
        try
        {
            Deactivate(c);
            if (c.awoken) Call(c, static x => x.OnDestroy());
        }
        finally
        {
            teardownDepth--;
        }
        if (go.components.Remove(c) && c is Behaviour) go.behaviourCount--;
    }

    /// <summary>
    /// Only the subtree's root is unlinked; descendants stay attached to it.
    /// </summary>
    private static void Detach(GameObject go)
    {
        var parent = go.Transform.Parent;
        if (parent is not null) parent.children.Remove(go.Transform);
        else go.Scene?.RemoveRoot(go);
    }
}
