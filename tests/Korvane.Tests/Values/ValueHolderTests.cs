/*
 * Pins down how a ValueHolder stores, finds, wires and announces named values, how it copies a
 * template, and which holder serves as the global one. Lookups are answered from the holder's
 * scope first and then from value components on active objects below it. Several tests build their
 * objects inactive and activate them last, because wiring and template copying are expected at
 * activation and need the finished tree. The helpers build value components and templated holders
 * in that order.
 */
using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

public sealed class ValueHolderTests
{
    private const string DotWarning = "Using dot notation to reference through values on Value Holders is not currently supported.";
    private readonly VUKContext context = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so this reset runs before every one,
    /// including each row of the theory below.
    /// </summary>
    public ValueHolderTests() => EngineLoop.Reset();

    /// <summary>
    /// Parents the object before adding the component, so the component already has its holder
    /// above it when it is created. The stored number is set afterwards, so it plays no part in the
    /// wiring.
    /// </summary>
    private static FloatComponent ValueObject(string name, GameObject parent, float stored = 0)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var component = obj.AddComponent<FloatComponent>();
        component.stored = stored;
        return component;
    }

    [Fact]
    public void TheScopeShadowsAValueComponentOfTheSameName()
    {
        var holder = ValueScene.Holder("h");
        var component = ValueObject("hp", holder.GameObject, 3);
        var typed = new IntegerValue(5);
        holder["hp"] = typed;
        Assert.Same(typed, holder["hp"]);
        // The write replaced the entry under the name and was not passed through to the component,
        // which keeps its 3.
        Assert.Equal(3f, component.stored);
    }

    [Fact]
    public void LookUpsWalkActiveObjectsInTreeOrderAndCreationWiresTheLastOfAName()
    {
        var root = new GameObject("h");
        // Held inactive while the tree is built, so that the wiring sees all the children at once
        // when the root is activated.
        root.SetActive(false);
        var holder = root.AddComponent<ValueHolder>();
        var branch = new GameObject("branch");
        branch.Transform.SetParent(root.Transform, false);
        // In depth-first order this one comes before the shallow one, because its branch was
        // attached to the root first. Creating the two in the other order would swap both
        // expectations below.
        var deep = ValueObject("hp", branch, 1);
        var shallow = ValueObject("hp", root, 2);
        var hidden = ValueObject("mp", root);
        // Inactive in its own right, so activating the root does not activate it, and it is
        // neither wired nor found.
        hidden.GameObject.SetActive(false);
        root.SetActive(true);

        Assert.Same(shallow, holder.scope["hp"]);              // wiring: the later one in tree order stays
        Assert.Equal((holder, "hp"), (deep.holder, deep.nameThere)); // both were told where they live
        Assert.False(holder.scope.ContainsKey("mp"));
        Assert.Null(hidden.holder);
        Assert.False(holder.ContainsKey("mp"));

        // Empties the wired entries, so the next read has to search the tree instead of answering
        // from the scope.
        holder.scope.Clear();
        Assert.Same(deep, holder["hp"]);                       // look-up: the first in depth-first order
        Assert.True(holder.ContainsKey("hp"));
    }

    /// <summary>
    /// Follows the warning count step by step: ContainsKey logs nothing, reading a missing dotted
    /// name logs one, storing under it logs a second, and reading it back once it exists adds none.
    /// </summary>
    [Fact]
    public void DottedNamesAreKeptLiterallyWithAWarningExceptInContainsKey()
    {
        var holder = ValueScene.Holder("h");
        using var log = EngineLog.Capture();
        Assert.False(holder.ContainsKey("a.b"));
        Assert.Empty(log.Messages);
        Assert.Null(holder["a.b"]);
        Assert.Equal(new[] { DotWarning }, log.Messages);
        var value = new IntegerValue(1);
        holder["a.b"] = value;
        Assert.Equal(2, log.Messages.Count());
        Assert.Same(value, holder["a.b"]);
        Assert.Equal(2, log.Messages.Count()); // found: no warning
    }

    [Fact]
    public void StoringGivesTheNewValueTheNameSpaceAndTheReplacedOneKeepsItsOwn()
    {
        var holder = ValueScene.Holder("h");
        var other = ValueScene.Holder("other");
        var old = new IntegerValue(1);
        holder["hp"] = old;
        var replacement = new IntegerValue(2);
        // Stored elsewhere first, so the next line has to overwrite a name and holder that the
        // value already carries.
        other["elsewhere"] = replacement;
        holder["hp"] = replacement;
        // Listening starts after the stores, so only the two SetValue calls below are recorded.
        var heard = new List<string>();
        holder.Subscribe("hp", e => heard.Add("new " + e.data));
        holder.Subscribe("ValueChanged", e => heard.Add("changed " + e.data));
        replacement.SetValue(context, 3);
        old.SetValue(context, 4); // still names this holder, under the same name
        Assert.Equal(new[] { "new 3", "changed hp", "new 4", "changed hp" }, heard);
    }

    /// <summary>
    /// The template and the existing children are set before activation, because that is when the
    /// copy is made and the names of the children present decide what is skipped. The children made
    /// here are plain objects without a value component.
    /// </summary>
    private static ValueHolder HolderWithTemplate(ValueHolder template, params string[] existingChildren)
    {
        var obj = new GameObject("copy");
        obj.SetActive(false);
        foreach (var name in existingChildren) new GameObject(name).Transform.SetParent(obj.Transform, false);
        var holder = obj.AddComponent<ValueHolder>();
        holder.template = template;
        obj.SetActive(true);
        return holder;
    }

    /// <summary>
    /// Reads direct children only, in sibling order, so comparisons check the order as well as the
    /// names.
    /// </summary>
    private static string[] ChildNames(ValueHolder holder) =>
        Enumerable.Range(0, holder.Transform.ChildCount).Select(i => holder.Transform.GetChild(i).GameObject.Name).ToArray();

    [Fact]
    public void ATemplateCopiesItsSettingsAndChildrenOnceForValuesAndAlwaysForPlainObjects()
    {
        var template = ValueScene.Holder("template");
        template.storageLevel = StorageLevel.Account;
        template.storageKey = "bag";
        ValueObject("A", template.GameObject, 7);
        new GameObject("B").Transform.SetParent(template.Transform, false);

        // The name A is taken, so the template's value object A is skipped and only B is added.
        // The existing A is left as it was and gains no component.
        var withA = HolderWithTemplate(template, "A");
        Assert.Equal(new[] { "A", "B" }, ChildNames(withA));
        Assert.Null(withA.Transform.GetChild(0).GameObject.GetComponent<FloatComponent>());

        // An existing B does not stop the plain B from being copied, so the name appears twice,
        // with the copies placed after the child that was already there.
        var withB = HolderWithTemplate(template, "B");
        Assert.Equal(new[] { "B", "A", "B" }, ChildNames(withB));
        Assert.Equal((StorageLevel.Account, "bag"), (withB.storageLevel, withB.storageKey));
        var copied = Assert.IsType<FloatComponent>(withB.scope["A"]); // copies are wired like the others
        Assert.Equal(7f, copied.stored);
        Assert.Same(withB, copied.holder);
    }

    [Fact]
    public void AHolderRefusesATemplateThatIsItsOwnObjectOrAnAncestor()
    {
        var ancestor = ValueScene.Holder("ancestor");
        new GameObject("child").Transform.SetParent(ancestor.Transform, false);
        var obj = new GameObject("inner");
        obj.SetActive(false);
        obj.Transform.SetParent(ancestor.Transform, false);
        var inner = obj.AddComponent<ValueHolder>();
        inner.template = ancestor;
        // Capture starts before activation, since that is when the template is examined and
        // refused.
        using var log = EngineLog.Capture();
        obj.SetActive(true);
        Assert.Contains("is its ancestor ancestor; nothing is copied.", Assert.Single(log.Messages));
        Assert.Equal(0, inner.Transform.ChildCount);
        // These are the child and the inner object, so the refusal left the ancestor's children as
        // they were built.
        Assert.Equal(2, ancestor.Transform.ChildCount);
    }

    [Fact]
    public void WithoutAConductorTheGlobalsLiveOnOneObjectMadeOnFirstUse()
    {
        var first = ValueHolder.Globals;
        Assert.Same(first, ValueHolder.Globals);
        Assert.Equal("Globals", first.GameObject.Name);
        Assert.Single(GameObject.FindObjectsOfType<ValueHolder>());

        // A destroyed global object must not be handed out again: the next read makes a fresh one,
        // which answers a missing name with null.
        EngineObject.Destroy(first.GameObject);
        var next = ValueHolder.Globals;
        Assert.NotSame(first, next);
        Assert.Null(next["anything"]);
    }

    [Fact]
    public void TheConductorsHolderBecomesGlobalBeforeItsServicesInitialise()
    {
        var early = ValueHolder.Globals; // read before the conductor exists
        var (_, holder) = ValueScene.Conductor();
        Assert.Same(holder, ValueHolder.Globals);
        Assert.False(early.IsDestroyed); // the old object stays, it is just no longer global
    }

    /// <summary>
    /// The storage level is set before SetAsGlobal, as the expected listening depends on it.
    /// </summary>
    [Theory]
    [InlineData(StorageLevel.None, false)]
    [InlineData(StorageLevel.Global, true)]
    public void OnlyASavedGlobalHolderListensForGlobalChanges(StorageLevel level, bool listens)
    {
        var holder = ValueScene.Holder("g");
        holder.storageLevel = level;
        holder.SetAsGlobal();
        Assert.Same(holder, ValueHolder.Globals);
        // The pattern is false for a null list as well as for an empty one, so the None row passes
        // in either case.
        Assert.Equal(listens, VUKEventManager.GlobalCallbacks.Get("GlobalChanged") is { Count: > 0 });
    }
}
