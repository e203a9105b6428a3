/*
 * Pins the order of lifecycle calls when objects are created, activated, enabled, cloned and
 * reparented. Tests build small hierarchies with Make, attach Logged components that write
 * "name.Call" into the static Journal, and compare the whole sequence. Hooks on Logged let a test
 * act from inside a callback, where re-entrant changes matter. Journal and Logged.NextAwake are
 * shared by all tests, so the constructor clears them along with the engine, and many tests clear
 * the journal again after their setup.
 */
namespace Korvane.Engine.Tests.Conformance;

public sealed class CreationAndActivationTests
{
    public CreationAndActivationTests()
    {
        EngineLoop.Reset();
        Journal.Clear();
        // The hook is static and is consumed by the next Awake of any Logged. One left over from
        // an earlier test would otherwise fire inside this one.
        Logged.NextAwake = null;
    }

    private static GameObject Make(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        // Deactivated before it gets a parent or components, so that a component added later finds
        // the object inactive and does not awaken.
        if (!active) go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    [Fact]
    public void AddComponentAwakensAndEnablesBeforeReturningAndStartsBeforeTheFirstUpdateOrFixedUpdate()
    {
        var go = Make("a");
        go.AddComponent<Logged>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Journal.Calls);

        // One frame long enough for a fixed step: Start must precede FixedUpdate.
        EngineLoop.Step(Time.FixedDeltaTime * 1.5f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Journal.Calls);
    }

    [Fact]
    public void ComponentsOnAnInactiveObjectWaitForItsFirstActivationAndNeverAwakenGetNoOnDestroy()
    {
        var parent = Make("parent", active: false);
        var child = Make("child", parent.Transform);
        // The child gets its component before the parent does. The expected order, parent first,
        // thus comes from the hierarchy and not from the order of creation.
        child.AddComponent<Logged>();
        parent.AddComponent<Logged>();
        EngineLoop.Step();
        Assert.Empty(Journal.Calls);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        // Awake and OnEnable come in pairs per object: the parent is fully enabled before the
        // child awakens.
        parent.SetActive(true);
        Assert.Equal(new[] { "parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable" }, Journal.Calls);

        var never = Make("never", active: false);
        never.AddComponent<Logged>();
        Journal.Clear();
        EngineObject.Destroy(never);
        EngineLoop.Step();
        Assert.DoesNotContain(Journal.Calls, c => c.StartsWith("never.", StringComparison.Ordinal));
    }

    [Fact]
    public void ABehaviourDisabledInItsAwakeGetsNoOnEnableOrStartUntilEnabled()
    {
        var go = Make("a");
        // Runs inside Awake, before OnEnable would be due. Disabling there leaves "a.Awake" as the
        // sole entry, even after two frames.
        Logged.NextAwake = l => l.Enabled = false;
        var c = go.AddComponent<Logged>();
        EngineLoop.RunFrames(2);
        Assert.Equal(new[] { "a.Awake" }, Journal.Calls);

        c.Enabled = true;
        EngineLoop.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Journal.WithoutFixed());
    }

    [Fact]
    public void AnObjectDeactivatedByAnAwakeGivesItsLaterComponentsAndChildrenNoAwakeUntilActivatedAgain()
    {
        var original = Make("t");
        original.AddComponent<Logged>();
        original.AddComponent<LoggedToo>();
        Make("kid", original.Transform).AddComponent<Logged>();
        Journal.Clear();
        // Set after the original's components have awakened, so the first component of the clone
        // consumes it and switches the clone off halfway through its awakening.
        Logged.NextAwake = l => l.GameObject.SetActive(false);

        var copy = EngineObject.Instantiate(original);

        Assert.Equal(new[] { "t(Clone).Awake" }, Journal.Calls);
        Journal.Clear();
        copy.SetActive(true);
        // The first component has already had its Awake, so it gets OnEnable alone. The second
        // component and the child were cut off before theirs and now get both calls. The child
        // keeps its plain name, as the "(Clone)" suffix goes on the root only.
        Assert.Equal(new[] { "t(Clone).OnEnable", "t(Clone).Awake", "t(Clone).OnEnable", "kid.Awake", "kid.OnEnable" }, Journal.Calls);
    }

    [Fact]
    public void AComponentAddedDuringUpdateStartsNextFrameAndIsNotUpdatedInTheFrameItWasAdded()
    {
        var host = Make("host").AddComponent<Logged>();
        EngineLoop.Step();
        var target = Make("late");
        // The hook runs in every host.Update, so the lookup keeps it from adding a second
        // component in the next frame.
        host.OnUpdateDo = _ =>
        {
            if (target.GetComponent<Logged>() is null) target.AddComponent<Logged>();
        };
        Journal.Clear();
        EngineLoop.Step();
        // Awake and OnEnable happen at once, in the middle of host.Update, but the newcomer gets
        // neither Update nor LateUpdate in this frame.
        Assert.Equal(new[] { "host.Update", "late.Awake", "late.OnEnable", "host.LateUpdate" }, Journal.WithoutFixed());
        Journal.Clear();
        EngineLoop.Step();
        // The pending Start runs ahead of host.Update, not just ahead of the newcomer's own
        // Update.
        Assert.Equal(new[] { "late.Start", "host.Update", "late.Update", "host.LateUpdate", "late.LateUpdate" }, Journal.WithoutFixed());
    }

    [Fact]
    public void SetActiveUpdatesEveryFlagOfTheSubtreeBeforeCallingOnDisableInPreOrder()
    {
        var root = Make("root");
        var a = Make("a", root.Transform);
        var a1 = Make("a1", a.Transform);
        var b = Make("b", root.Transform);
        foreach (var go in new[] { root, a, a1, b }) go.AddComponent<Logged>();
        // A second component on the root, which is why "root.OnDisable" and "root.OnEnable" are
        // expected twice in a row, before any child's entry.
        root.AddComponent<LoggedToo>();
        var seen = new List<string>();
        foreach (var l in root.GetComponentsInChildren<Logged>())
            l.OnDisableDo = self => seen.Add(self.Name + ":" + root.ActiveInHierarchy + a1.ActiveInHierarchy + b.ActiveInHierarchy);
        Journal.Clear();

        root.SetActive(false);

        Assert.Equal(new[] { "root.OnDisable", "root.OnDisable", "a.OnDisable", "a1.OnDisable", "b.OnDisable" }, Journal.Calls);
        Assert.All(seen, s => Assert.EndsWith(":FalseFalseFalse", s));
        // Switching off an ancestor changes ActiveInHierarchy only. The object's own flag stays,
        // which is what lets the root's reactivation bring it back.
        Assert.True(a.ActiveSelf);

        Journal.Clear();
        root.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "root.OnEnable", "a.OnEnable", "a1.OnEnable", "b.OnEnable" }, Journal.Calls);
    }

    [Fact]
    public void SetActiveFromInsideTheSubtreesOwnActivationIsRefusedWithAnError()
    {
        var parent = Make("parent");
        var child = Make("child", parent.Transform);
        var l = child.AddComponent<Logged>();
        // Asks for the parent's reactivation while its deactivation is still under way. The call
        // must leave the flags as they are and log an error.
        l.OnDisableDo = _ => parent.SetActive(true);
        using var log = EngineLog.Capture();

        parent.SetActive(false);

        Assert.False(parent.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains("SetActive"));

        l.OnDisableDo = null;
        // The same rule in the other direction: an object that is being enabled as part of its
        // parent's activation cannot switch itself off.
        l.OnEnableDo = self => self.GameObject.SetActive(false);
        parent.SetActive(true);
        Assert.True(child.ActiveSelf);
        Assert.True(child.ActiveInHierarchy);
        // One error from the refused activation and one from the refused deactivation.
        Assert.Equal(2, log.Entries.Count(e => e.Severity == LogSeverity.Error));
    }

    [Fact]
    public void SetActiveOfAnObjectOutsideTheChangingSubtreeIsAllowed()
    {
        var a = Make("a");
        var other = Make("other");
        var l = a.AddComponent<Logged>();
        l.OnDisableDo = _ => other.SetActive(false);
        using var log = EngineLog.Capture();
        a.SetActive(false);
        Assert.False(other.ActiveSelf);
        Assert.DoesNotContain(log.Entries, e => e.Severity == LogSeverity.Error);
    }

    [Fact]
    public void EnabledCallsOnEnableAndOnDisableAndGatesTheUpdates()
    {
        var parent = Make("parent");
        var go = Make("a", parent.Transform);
        var c = go.AddComponent<Logged>();
        EngineLoop.Step();
        Journal.Clear();

        c.Enabled = false;
        // Setting the same value again is no change, so a single OnDisable is expected.
        c.Enabled = false;
        EngineLoop.Step();
        Assert.Equal(new[] { "a.OnDisable" }, Journal.Calls);

        c.Enabled = true;
        parent.SetActive(false);
        // Long enough for a fixed step, so the missing FixedUpdate and Update entries come from
        // the inactive parent. The component's own Enabled is still true here, yet
        // IsActiveAndEnabled is false.
        EngineLoop.Step(Time.FixedDeltaTime * 1.5f);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.OnDisable" }, Journal.Calls);
        Assert.False(c.IsActiveAndEnabled);
    }

    [Fact]
    public void ParentingToItselfOrADescendantIsRefusedWithAnError()
    {
        var root = Make("root");
        var child = Make("child", root.Transform);
        var grandchild = Make("grandchild", child.Transform);
        using var log = EngineLog.Capture();

        root.Transform.SetParent(root.Transform);
        // A grandchild as parent would close a loop in the hierarchy. The refusal leaves both ends
        // as they were: the root has no parent and the grandchild keeps its own.
        root.Transform.SetParent(grandchild.Transform);

        Assert.Null(root.Transform.Parent);
        Assert.Same(child.Transform, grandchild.Transform.Parent);
        Assert.Equal(2, log.Entries.Count(e => e.Severity == LogSeverity.Error));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndBackEnables()
    {
        var inactive = Make("inactive", active: false);
        var go = Make("a");
        go.AddComponent<Logged>();
        Journal.Clear();

        // Only the parent changes; SetActive is never called on this object. Its state in the
        // hierarchy follows the new parent, and the callbacks follow that state.
        go.Transform.SetParent(inactive.Transform);
        Assert.False(go.ActiveInHierarchy);
        go.Transform.SetParent(null);
        Assert.True(go.ActiveInHierarchy);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, Journal.Calls);
    }
}
