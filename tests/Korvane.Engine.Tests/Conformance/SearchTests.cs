/*
 * Checks the order of component searches, the handling of unknown tags and the refusal of invalid
 * layers. The constructor resets the engine so that objects from an earlier test cannot be found
 * by the global tag lookups. Node then builds small trees in which each object carries one Logged,
 * and the tests compare names or captured log entries.
 */
namespace Korvane.Engine.Tests.Conformance;

public sealed class SearchTests
{
    public SearchTests() => EngineLoop.Reset();

    private static GameObject Node(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<Logged>();
        return go;
    }

    [Fact]
    public void ComponentsInChildrenComeInPreOrderOwnFirstAndTheActiveFormSkipsInactiveSubtreesButNotDisabledBehaviours()
    {
        var root = Node("root");
        var a = Node("a", root);
        Node("a1", a);
        var b = Node("b", root);
        Node("b1", b);
        Node("c", root);
        a.GetComponent<Logged>()!.Enabled = false;
        b.SetActive(false);

        Assert.Equal(new[] { "root", "a", "a1", "c" }, root.GetComponentsInChildren<Logged>().Select(l => l.Name));
        Assert.Equal(new[] { "root", "a", "a1", "b", "b1", "c" }, root.GetComponentsInChildren<Logged>(includeInactive: true).Select(l => l.Name));
        // The Logged on a is disabled but still found, while b is inactive, so even its own
        // component is passed over until includeInactive is given.
        Assert.Equal("a", a.GetComponentInChildren<Logged>()!.Name);
        Assert.Null(b.GetComponentInChildren<Logged>());
        Assert.Equal("b", b.GetComponentInChildren<Logged>(includeInactive: true)!.Name);
    }

    [Fact]
    public void ATagOutsideTheTableIsAnErrorAndMatchesNothing()
    {
        var go = Node("p");
        go.Tag = "Player";
        using var log = EngineLog.Capture();

        Assert.False(go.CompareTag("Hero"));
        Assert.Null(GameObject.FindWithTag("Hero"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Hero"));
        go.Tag = "Hero";

        Assert.Equal("Player", go.Tag);
        // Four uses of the unknown tag precede this: the comparison, the two lookups and the
        // assignment.
        Assert.Equal(4, log.Entries.Count(e => e.Severity == LogSeverity.Error));
        Assert.True(go.CompareTag("Player"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    [InlineData(int.MinValue)]
    public void ALayerOutsideTheTableIsRefusedAndTheObjectKeepsItsLayer(int layer)
    {
        var go = Node("p");
        // Starting from 4 tells a refused write apart from one clamped to 0 or 31.
        go.Layer = 4;
        using var log = EngineLog.Capture();

        go.Layer = layer;

        Assert.Equal(4, go.Layer);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains("0 to 31"));
    }
}
