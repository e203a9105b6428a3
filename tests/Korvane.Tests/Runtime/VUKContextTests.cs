/*
 * Tests what each VUKContext constructor copies, shares or leaves empty, and how WithTargets walks
 * the target list. The test constructor prepares a source with an owner, one target, one scope
 * variable and an overridePlayer. The Constructors table gives the expected outcome for each
 * overload, and the theory picks the overload by its name. It then changes lists and scopes after
 * construction, because sharing and copying look the same until something changes.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Runtime;

public sealed class VUKContextTests
{
    private readonly GameObject owner;
    private readonly GameObject other;
    private readonly GameObject target;
    private readonly VUKContext source;
    private readonly IVUKValue shared = new IntegerValue(1);

    public VUKContextTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("owner");
        other = new GameObject("other");
        target = new GameObject("target");
        source = new VUKContext(owner);
        source.targets.Add(target);
        source.scope["shared"] = shared;
        // Set so that the null check in the theory has meaning: overridePlayer is not taken over
        // even from a source that has one.
        source.overridePlayer = other;
    }

    /// <summary>
    /// Source stands for the owner of the source context, Given for the object passed to the
    /// constructor, which is other.
    /// </summary>
    public enum Owner { None, Source, Given }
    public enum Targets { Empty, CopiedFromSource, SharedList, CopiedFromList }

    public static TheoryData<string, Owner, Targets, bool> Constructors => new()
    {
        // constructor, owner, targets, scope copied from the source
        { "()", Owner.None, Targets.Empty, false },
        { "(owner)", Owner.Given, Targets.Empty, false },
        { "(context)", Owner.Source, Targets.CopiedFromSource, true },
        { "(context, owner)", Owner.Given, Targets.CopiedFromSource, true },
        { "(context, newTargets)", Owner.Source, Targets.SharedList, true },
        { "(context, owner, newTargets)", Owner.Given, Targets.SharedList, true },
        { "(owner, targets)", Owner.Given, Targets.CopiedFromList, false },
    };

    [Theory]
    [MemberData(nameof(Constructors))]
    public void EachConstructorCopiesOrSharesAsDocumented(string constructor, Owner expectedOwner, Targets expectedTargets, bool scopeCopied)
    {
        // Holds other, while the source holds target, so the contents alone tell which list the
        // new context took its targets from.
        var list = new List<GameObject> { other };
        var made = constructor switch
        {
            "()" => new VUKContext(),
            "(owner)" => new VUKContext(other),
            "(context)" => new VUKContext(source),
            "(context, owner)" => new VUKContext(source, other),
            "(context, newTargets)" => new VUKContext(source, list),
            "(context, owner, newTargets)" => new VUKContext(source, other, list),
            "(owner, targets)" => new VUKContext(other, list),
            _ => throw new ArgumentException(constructor),
        };

        Assert.Same(expectedOwner switch { Owner.None => null, Owner.Source => owner, _ => other }, made.owner);
        Assert.Null(made.overridePlayer);
        Assert.NotSame(source.targets, made.targets);

        list.Add(target); // only a shared list sees later changes to the given one
        switch (expectedTargets)
        {
            case Targets.Empty:
                Assert.Empty(made.targets);
                break;
            case Targets.CopiedFromSource:
                Assert.Equal(new[] { target }, made.targets);
                // Adding to the copy has to leave the source with its single target.
                made.targets.Add(other);
                Assert.Equal(new[] { target }, source.targets);
                break;
            case Targets.SharedList:
                Assert.Same(list, made.targets);
                break;
            case Targets.CopiedFromList:
                // Only other is there, since the copy was made before target was added to the
                // list.
                Assert.Equal(new[] { other }, made.targets);
                break;
        }

        Assert.NotSame(source.scope, made.scope);
        if (scopeCopied)
        {
            Assert.Same(shared, made.scope["shared"]);
            // The scope is a new dictionary around the same value objects. A key added to or
            // removed from the copy must not show in the source, which keeps just "shared".
            made.scope["added"] = new IntegerValue(2);
            made.scope.Remove("shared");
            Assert.Equal(new[] { "shared" }, source.scope.Keys);
        }
        else
        {
            Assert.Empty(made.scope);
        }
    }

    /// <summary>
    /// The scope copy is shallow: writing 42 through the copy changes the one IntegerValue that
    /// both scopes hold, so the source reads 42 and no longer 1.
    /// </summary>
    [Fact]
    public void AVariableInACopiedScopeIsTheSameObject()
    {
        var copy = new VUKContext(source);
        ((IntegerValue)copy.scope["shared"]).SetValue(copy, 42);
        Assert.Equal(42, ((IntegerValue)source.scope["shared"]).GetValue(source));
    }

    [Fact]
    public void WithTargetsVisitsTargetsAppendedOnTheWay()
    {
        var context = new VUKContext(owner, new[] { target });
        var visited = new List<string>();
        context.WithTargets(t =>
        {
            visited.Add(t.Name);
            // Appends during the walk, which a foreach over a List would answer with an exception.
            // The comparison limits this to the first visit; appending for other as well would
            // keep the walk going forever.
            if (t == target) context.targets.Add(other);
        });
        Assert.Equal(new[] { "target", "other" }, visited);
    }
}
