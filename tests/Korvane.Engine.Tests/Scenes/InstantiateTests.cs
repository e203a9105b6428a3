/*
 * Checks what EngineObject.Instantiate makes from a GameObject or a component: which references
 * are redirected into the copy, which field values carry over, which callbacks run and when, and
 * where the copy is placed. Most tests copy the tree from BuildLiveTree, whose two objects refer
 * to each other and to an object outside the tree. Tracked writes its label and callback name to
 * the static calls list, so a test clears that list just before the action it measures.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Scenes;

public sealed class InstantiateTests
{
    /// <summary>
    /// Static because Tracked instances have no link to the test object; the constructor empties
    /// it, since it outlives each test instance.
    /// </summary>
    private static readonly List<string> calls = new();

    public InstantiateTests()
    {
        EngineLoop.Reset();
        calls.Clear();
    }

    private sealed class Tracked : Behaviour
    {
        public string label = "";
        public int configured;
        public bool running;
        [NonSerializedField] public int counter;
        public Tracked? partner;
        public GameObject? outside;
        public List<Transform> points = new();
        private int privateState;

        public int PrivateState => privateState;

        protected internal override void OnAfterCopy() => calls.Add(label + ".OnAfterCopy");
        protected internal override void Awake() => calls.Add(label + ".Awake");
        protected internal override void OnEnable() => calls.Add(label + ".OnEnable");
        protected internal override void Start()
        {
            // Start changes one serialised field and two that are not, so a copy taken after the
            // first Step shows which kind carries over.
            calls.Add(label + ".Start");
            running = true;
            counter++;
            privateState = 42;
        }
        protected internal override void Update() => calls.Add(label + ".Update");
    }

    private static (GameObject root, GameObject child) BuildLiveTree()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var outside = new GameObject("Outside");
        var rt = root.AddComponent<Tracked>();
        var ct = child.AddComponent<Tracked>();
        rt.label = "root";
        ct.label = "child";
        rt.configured = 3;
        // The two components point at each other, a cycle that a copy must reproduce between its
        // own two components, while outside stays beyond the copied tree.
        rt.partner = ct;
        ct.partner = rt;
        rt.outside = outside;
        rt.points.Add(child.Transform);
        rt.points.Add(outside.Transform);
        return (root, child);
    }

    [Fact]
    public void CopyRemapsInnerReferencesKeepsOuterOnesAndResetsRunTimeFields()
    {
        var (root, child) = BuildLiveTree();
        EngineLoop.Step();
        var original = root.GetComponent<Tracked>()!;
        Assert.True(original.running);

        var copy = EngineObject.Instantiate(root);
        var rt = copy.GetComponent<Tracked>()!;
        var ct = copy.Transform.GetChild(0).GetComponent<Tracked>()!;

        Assert.NotSame(original, rt);
        Assert.Equal(3, rt.configured);
        // Serialised run-time state is copied as it stands; non-serialised fields are the constructor's.
        Assert.True(rt.running);
        // By now the original holds counter 1 and privateState 42 from Start; the copy has 0 for
        // both and has not had its own Start.
        Assert.Equal((0, 0), (rt.counter, rt.PrivateState));
        Assert.Same(ct, rt.partner);
        Assert.Same(rt, ct.partner);
        Assert.Same(original.outside, rt.outside);
        // The list is new but its entries follow the reference rule one by one: the child's
        // transform becomes the copied child's, the outside transform stays the same object.
        Assert.Equal(new[] { ct.Transform, original.outside!.Transform }, rt.points);
        Assert.NotSame(original.points, rt.points);
        Assert.Equal(new Vector3(0, 1, 0), ct.Transform.LocalPosition);
        Assert.Same(child.GetComponent<Tracked>(), original.partner);
    }

    [Fact]
    public void CopyRunsOnAfterCopyThenAwakeAndOnEnableBeforeReturningAndStartLater()
    {
        var (root, _) = BuildLiveTree();
        EngineLoop.Step();
        calls.Clear();

        EngineObject.Instantiate(root);
        // OnAfterCopy runs over the whole copied tree before the first Awake; after that Awake and
        // OnEnable come in pairs, root before child.
        Assert.Equal(new[] { "root.OnAfterCopy", "child.OnAfterCopy", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, calls);

        calls.Clear();
        EngineLoop.Step();
        // Take(2) leaves out the Update calls that the same Step may add after the Starts.
        Assert.Equal(new[] { "root.Start", "child.Start" }, calls.Take(2));
    }

    [Fact]
    public void CopyIsNamedPlacedAndKeepsItsOwnActiveFlag()
    {
        var (root, child) = BuildLiveTree();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var rootCopy = EngineObject.Instantiate(root);
        Assert.Equal("Root(Clone)", rootCopy.Name);
        // The suffix is appended to whatever name the source has, so a copy of a copy carries it
        // twice; children such as "Child" keep their plain name.
        Assert.Equal("Root(Clone)(Clone)", EngineObject.Instantiate(rootCopy).Name);
        Assert.Equal("Child", rootCopy.Transform.GetChild(0).GameObject.Name);
        Assert.Same(SceneManager.ActiveScene, rootCopy.Scene);
        Assert.Null(rootCopy.Transform.Parent);

        var underParent = EngineObject.Instantiate(child, parent.Transform);
        Assert.Same(parent.Transform, underParent.Transform.Parent);
        Assert.Same(underParent.Transform, parent.Transform.GetChild(parent.Transform.ChildCount - 1));
        // The child's local position (0, 1, 0) is kept and read relative to the new parent at (10,
        // 0, 0), which gives (10, 1, 0) in world space.
        Assert.Equal(new Vector3(10, 1, 0), underParent.Transform.Position);

        var placed = EngineObject.Instantiate(root, new Vector3(5, 6, 7), MathUtil.FromEuler(0, 90, 0));
        Assert.Equal(new Vector3(5, 6, 7), placed.Transform.Position);
        Assert.Equal(90f, placed.Transform.EulerAngles.Y, 3);

        calls.Clear();
        // The copy inherits the inactive flag, so it gets OnAfterCopy alone; Awake and OnEnable
        // wait until SetActive(true).
        child.SetActive(false);
        var inactive = EngineObject.Instantiate(child);
        Assert.False(inactive.ActiveSelf);
        Assert.False(inactive.ActiveInHierarchy);
        Assert.Equal(new[] { "child.OnAfterCopy" }, calls);
        calls.Clear();
        inactive.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, calls);
    }

    [Fact]
    public void CopyingAComponentReturnsTheCopysCounterpart()
    {
        var go = new GameObject("A");
        go.AddComponent<Tracked>().label = "first";
        var second = go.AddComponent<Tracked>();
        second.label = "second";

        var copy = EngineObject.Instantiate(second);
        Assert.NotSame(second, copy);
        Assert.Equal("second", copy.label);
        Assert.Equal("A(Clone)", copy.GameObject.Name);
        // Copying one component copies its whole GameObject, and the result is the component at
        // the same position: index 1 here, not the first Tracked found.
        Assert.Same(copy.GameObject.GetComponents<Tracked>()[1], copy);
    }

    [Fact]
    public void DestroyedChildrenAndComponentsAreNotCopied()
    {
        var (root, child) = BuildLiveTree();
        var extra = root.AddComponent<TestMarker>();
        // No Step runs between Destroy and Instantiate, so the copy must leave out destroyed items
        // at once and not only after a frame has passed.
        EngineObject.Destroy(child);
        EngineObject.Destroy(extra);

        var copy = EngineObject.Instantiate(root);
        Assert.Equal(0, copy.Transform.ChildCount);
        Assert.Null(copy.GetComponent<TestMarker>());
        // The reference into the destroyed child stays on the original, which answers as gone.
        Assert.False(copy.GetComponent<Tracked>()!.partner.Exists());
    }

    [Fact]
    public void NullOrDestroyedOriginalIsRefused()
    {
        var go = new GameObject("A");
        EngineObject.Destroy(go);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(go));
        Assert.Throws<ArgumentNullException>(() => EngineObject.Instantiate<GameObject>(null!));
    }
}
