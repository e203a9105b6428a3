/*
 * Pins what Destroy and quitting do, and when. Destroy marks an object and its subtree at once,
 * which hides them from lookups and updates, while the teardown with OnDisable and OnDestroy waits
 * for the end of the frame. Tests therefore check once between Destroy and EngineLoop.Step and
 * again after the step. Make gives each object a Logged component that writes to the shared
 * Journal, and its hooks look at the world from inside the teardown. The later tests apply the
 * same teardown to quitting, both outside and during a frame.
 */
namespace Korvane.Engine.Tests.Conformance;

public sealed class DestructionAndQuitTests
{
    public DestructionAndQuitTests()
    {
        EngineLoop.Reset();
        Journal.Clear();
    }

    private static GameObject Make(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.AddComponent<Logged>();
        return go;
    }

    [Fact]
    public void DestroyMarksAtOnceAndTheObjectGetsNoFurtherUpdates()
    {
        var killer = Make("killer");
        var victim = Make("victim");
        EngineLoop.Step();
        // The killer was made first and updates first, so the victim is already marked when its
        // own turn in the same frame comes.
        killer.GetComponent<Logged>()!.OnUpdateDo = _ => EngineObject.Destroy(victim);
        Journal.Clear();

        EngineLoop.Step();

        Assert.True(victim.IsDestroyed);
        Assert.False(victim.Exists());
        // Exists can be called on a null reference and answers false, so callers need no null
        // check before it.
        Assert.False(((EngineObject?)null).Exists());
        Assert.DoesNotContain("victim.Update", Journal.Calls);
        Assert.DoesNotContain("victim.LateUpdate", Journal.Calls);
        Assert.Equal(new[] { "victim.OnDisable", "victim.OnDestroy" }, Journal.WithoutFixed().Where(c => c.StartsWith("victim.")));
    }

    [Fact]
    public void TheMarkedSubtreeIsTornDownIntactAtTheEndOfTheFrameInPreOrder()
    {
        var root = Make("root");
        var a = Make("a", root.Transform);
        var a1 = Make("a1", a.Transform);
        var b = Make("b", root.Transform);
        var intact = new List<string>();
        foreach (var l in root.GetComponentsInChildren<Logged>())
            l.OnDestroyDo = self => intact.Add(self.Name + ":" + (self.Transform.Parent?.Name ?? "-") + ":" + root.Transform.ChildCount + ":" + self.GameObject.Components.Count);
        EngineLoop.Step();
        Journal.Clear();

        EngineObject.Destroy(root);
        // The mark reaches the grandchild at once, while the child count below shows that the
        // hierarchy itself has not been touched yet.
        Assert.True(a1.IsDestroyed);
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.Null(GameObject.Find("a1"));
        EngineLoop.Step();

        // All OnDisable calls of the subtree come before its first OnDestroy, each group with
        // parents ahead of their children.
        Assert.Equal(new[]
        {
            "root.OnDisable", "a.OnDisable", "a1.OnDisable", "b.OnDisable",
            "root.OnDestroy", "a.OnDestroy", "a1.OnDestroy", "b.OnDestroy",
        }, Journal.Calls);
        Assert.Equal(new[] { "root:-:2:2", "a:root:2:2", "a1:a:2:2", "b:root:2:2" }, intact);
        Assert.DoesNotContain(root, SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void TeardownCallbacksStillFindTheComponentsOfTheSubtreeGoingWithThem()
    {
        var root = Make("root");
        var child = Make("child", root.Transform);
        child.AddComponent<LoggedToo>();
        var seen = new List<string>();
        root.GetComponent<Logged>()!.OnDisableDo = self =>
            seen.Add("disable:" + self.GetComponentsInChildren<Logged>().Length);
        root.GetComponent<Logged>()!.OnDestroyDo = self =>
            seen.Add("destroy:" + (self.GameObject.GetComponent<Logged>() is not null) + ":" + (child.GetComponent<LoggedToo>() is not null));
        var bystander = Make("bystander");
        EngineLoop.Step();

        EngineObject.Destroy(root);
        EngineObject.Destroy(bystander);
        // Seen from outside the teardown, a marked object already gives no components. The
        // callbacks of the teardown do find them, and afterwards the lookup gives null again.
        Assert.Null(root.GetComponent<Logged>());
        EngineLoop.Step();

        Assert.Equal(new[] { "disable:3", "destroy:True:True" }, seen);
        Assert.Null(root.GetComponent<Logged>());
        Assert.Null(bystander.GetComponent<Logged>());
    }

    [Fact]
    public void DestroyingAChildRemovesItFromItsParentAtTheEndOfTheFrame()
    {
        var root = Make("root");
        var child = Make("child", root.Transform);
        EngineObject.Destroy(child);
        // A second Destroy of a marked object must have no effect. The single "child.OnDestroy" at
        // the end checks that.
        EngineObject.Destroy(child);
        Assert.Equal(1, root.Transform.ChildCount);
        EngineLoop.Step();
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Single(Journal.Calls, "child.OnDestroy");
    }

    [Fact]
    public void ADestroyedComponentVanishesFromLookupsAtOnceAndIsTornDownAtTheEndOfTheFrame()
    {
        var go = Make("a");
        var c = go.GetComponent<Logged>()!;
        EngineLoop.Step();
        Journal.Clear();

        EngineObject.Destroy(c);
        Assert.Null(go.GetComponent<Logged>());
        // GetComponent skips a marked component at once, but the Components list keeps it until
        // the teardown at the end of the frame.
        Assert.Contains(c, go.Components);
        EngineLoop.Step();

        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Journal.Calls);
        Assert.DoesNotContain(c, go.Components);
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void AnObjectDestroyedBeforeItsFirstFrameNeverStartsOrUpdates()
    {
        var go = Make("a");
        EngineObject.Destroy(go);
        EngineLoop.Step();
        // Awake and OnEnable ran inside Make, before the Destroy, so their counterparts are owed.
        // Start is not, as it waits for a frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy" }, Journal.Calls);
    }

    [Fact]
    public void ADestroyedInactiveObjectIsNeverAwakenedByActivation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Logged>();
        EngineObject.Destroy(go);
        // Activation would normally bring the postponed Awake. On a marked object it must not, and
        // without Awake there is no OnDestroy either, so the journal stays empty.
        go.SetActive(true);
        EngineLoop.Step();
        Assert.Empty(Journal.Calls);
    }

    [Fact]
    public void TheQuitSequenceCallsOnApplicationQuitEverywhereThenTearsEverythingDown()
    {
        var root = Make("root");
        Make("child", root.Transform);
        var inactive = Make("inactive");
        // Made active first, so its component has awakened and has had its OnDisable before the
        // journal is cleared. It is still owed OnApplicationQuit and OnDestroy.
        inactive.SetActive(false);
        var kept = Make("kept");
        // Surviving scene loads does not spare an object from the quit teardown.
        EngineObject.DontDestroyOnLoad(kept);
        EngineLoop.Step();
        Journal.Clear();

        // Called between frames, the quit sequence runs to its end before the call returns, so the
        // checks below need no step.
        Application.Quit();

        Assert.True(EngineLoop.HasQuit);
        var quitCalls = Journal.Calls.TakeWhile(c => c.EndsWith(".OnApplicationQuit")).ToList();
        // Root, child, inactive and kept: inactive objects are told as well. No such call may turn
        // up later, once the teardown has begun.
        Assert.Equal(4, quitCalls.Count);
        var rest = Journal.Calls.Skip(quitCalls.Count).ToList();
        Assert.DoesNotContain(rest, c => c.EndsWith(".OnApplicationQuit"));
        // The inactive object is left out of this list because its OnDisable came before the
        // journal was cleared.
        foreach (var name in new[] { "root", "child", "kept" })
        {
            Assert.Contains(name + ".OnDisable", rest);
            Assert.True(rest.IndexOf(name + ".OnDisable") < rest.IndexOf(name + ".OnDestroy"));
        }
        Assert.Contains("inactive.OnDestroy", rest);
        Assert.False(Application.IsPlaying);
        // A step after quitting must not update anything.
        EngineLoop.Step();
        Assert.DoesNotContain(Journal.Calls, c => c.EndsWith(".Update"));
    }

    [Fact]
    public void AnObjectMadeDuringTheQuitTeardownIsTornDownToo()
    {
        var go = Make("a");
        // A lazily made singleton asked for by a teardown callback.
        go.GetComponent<Logged>()!.OnDestroyDo = _ => Make("late");
        EngineLoop.Step();

        EngineLoop.Quit();

        Assert.Contains("late.Awake", Journal.Calls);
        Assert.Contains("late.OnDestroy", Journal.Calls);
        // Inactive objects are counted too, so the teardown has to go on until objects made by its
        // own callbacks are gone as well.
        Assert.Empty(SceneManager.GetAllObjects(activeOnly: false));
    }

    [Fact]
    public void QuitRequestedDuringAFrameRunsAtTheEndOfThatFrame()
    {
        var go = Make("a");
        // Asked for in the middle of a frame, the quit is put off: the frame still reaches
        // LateUpdate before OnApplicationQuit is called.
        go.GetComponent<Logged>()!.OnUpdateDo = _ => Application.Quit();
        EngineLoop.Step();
        Assert.True(EngineLoop.HasQuit);
        var calls = Journal.WithoutFixed();
        Assert.True(calls.IndexOf("a.LateUpdate") < calls.IndexOf("a.OnApplicationQuit"));
    }
}
