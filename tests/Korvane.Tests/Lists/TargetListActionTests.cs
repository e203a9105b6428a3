/*
 * Exercises three actions that edit a list of game objects with whatever a target resolves to: two
 * append and one removes. The constructor resets the engine, publishes one list as the global
 * "crew" and starts recording its announcements. Each test then points an action at "crew", hands
 * the targets over in the context and runs it. The published value wraps the very list the test
 * holds, so edits are read back straight from that field.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Lists.ListActionFixture;

namespace Korvane.Tests.Lists;

/// <summary>Putting the objects a target resolves to into a list of objects, and taking them out.</summary>
public sealed class TargetListActionTests : IDisposable
{
    private readonly GameObject a = new("a"), b = new("b"), c = new("c");
    private readonly List<GameObject> list;
    private readonly List<object?> heard;

    public TargetListActionTests()
    {
        EngineLoop.Reset();
        // The object a appears twice so that removing one occurrence, or refusing a duplicate,
        // gives a visibly different result.
        list = new List<GameObject> { a, b, a };
        ValueHolder.Globals["crew"] = new GameObjectListValue(list);
        heard = Announced("crew");
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// These objects are what a target of type Targeted resolves to; the tests need no owner, so
    /// that argument is null.
    /// </summary>
    private VUKContext Targeting(params GameObject[] targets) => new(null, targets.ToList());

    private static string Names(IEnumerable<GameObject> objects) => string.Join(" ", objects.Select(o => o.Name));

    /// <summary>
    /// The list starts as a b a and the targets are a and c. With duplicates both are appended,
    /// giving a b a a c; without them a is skipped and only c is added.
    /// </summary>
    [Theory]
    [InlineData(true, "a b a a c")]
    [InlineData(false, "a b a c")]
    public void AddTargetToListAddsDuplicatesUnlessTurnedOff(bool duplicates, string expected)
    {
        var add = Action<AddTargetToListAction>();
        // The defaults are checked before the next lines overwrite them.
        Assert.True(add.allowDuplicates);
        Assert.Equal(VUKTargetType.Owner, add.list.referenceTarget.type);
        add.list = Global(new GameObjectListValue(), "crew");
        add.target = new VUKTarget(VUKTargetType.Targeted);
        add.allowDuplicates = duplicates;

        add.Run(Targeting(a, c));

        Assert.Equal(expected, Names(list));
        // Up to two objects were added, yet the run announces the change once, not once per
        // object.
        Assert.Single(heard);
    }

    [Fact]
    public void AddTargetToListMakesAListForAVariableHoldingNone()
    {
        var add = Action<AddTargetToListAction>();
        // The variable starts without a list, so the action has to create one and store it back
        // for the name to show up in it.
        add.list = NoList(out var stored);
        add.target = new VUKTarget(VUKTargetType.Targeted);

        add.Run(Targeting(b));

        Assert.Equal("b", Names(stored.value));
    }

    /// <summary>
    /// The targets are b and c. Uniqueness drops only the incoming b, which is already present; the
    /// second a that was there before stays, giving a b a c.
    /// </summary>
    [Theory]
    [InlineData(false, "a b a b c")]
    [InlineData(true, "a b a c")]
    public void AddTargetsAppendsAllOrOnlyTheNewOnes(bool unique, string expected)
    {
        var add = Action<AddTargetsToGameObjectListValueAction>();
        add.valueList = Global(new GameObjectListValue(), "crew");
        add.target = new VUKTarget(VUKTargetType.Targeted);
        add.ensureUnique = new BoolValue(unique);

        add.Run(Targeting(b, c));

        Assert.Equal(expected, Names(list));
        Assert.Single(heard);
    }

    /// <summary>
    /// Removing a and c from a b a takes the leading a and leaves b a. The absent c is passed over
    /// without an error.
    /// </summary>
    [Fact]
    public void RemoveTargetsTakesOnlyTheFirstOccurrenceOfEach()
    {
        var remove = Action<RemoveTargetsFromGameObjectListValueAction>();
        remove.valueList = Global(new GameObjectListValue(), "crew");
        remove.target = new VUKTarget(VUKTargetType.Targeted);

        remove.Run(Targeting(a, c));

        Assert.Equal("b a", Names(list));
        Assert.Single(heard);
    }

    [Fact]
    public void ActionsLeftAsAnEditorHoldsThemRunWithoutThrowingAndNoListIsAnError()
    {
        using var log = EngineLog.Capture();
        var add = Action<AddTargetsToGameObjectListValueAction>();
        var remove = Action<RemoveTargetsFromGameObjectListValueAction>();
        add.Run(new VUKContext());
        remove.Run(new VUKContext());
        Assert.DoesNotContain(log.Entries, e => e.Severity == LogSeverity.Exception);

        // Unlike the single-list action above, this one does not create a missing list but logs an
        // error tied to its own object.
        add.valueList = NoList(out _);
        add.Run(Targeting(b));
        Assert.Contains(log.Errors, e => e.Message == "List was not initialized!" && ReferenceEquals(e.Context, add.GameObject));
    }

    [Fact]
    public void AuthoringChecks()
    {
        var add = Action<AddTargetToListAction>();
        add.list = new GameObjectListValue();
        add.target = new VUKTarget(VUKTargetType.None);
        var messages = add.Validate().Select(r => r.type + " " + r.name + ": " + r.message).ToList();
        Assert.Contains("Warning list: No list is specified, so nothing will happen.", messages);
        Assert.Contains("Warning target: No target is specified, so nothing will happen.", messages);
        // With the list field null, validation must neither throw nor report on the target,
        // although that is still None.
        add.list = null!;
        Assert.DoesNotContain(add.Validate(), r => r.name is "list" or "target");

        foreach (var other in new VUKAction[] { Action<AddTargetsToGameObjectListValueAction>(), Action<RemoveTargetsFromGameObjectListValueAction>() })
        {
            // The loop variable is typed as the base action, so the field is reached by name;
            // renaming it would make this lookup return null and the test throw.
            other.GetType().GetField("target")!.SetValue(other, new VUKTarget(VUKTargetType.None));
            Assert.Contains(other.Validate(), r => r.name == "target" && r.message == "No target is specified, so nothing will happen.");
        }
    }
}
