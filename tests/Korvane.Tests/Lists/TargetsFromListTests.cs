/*
 * Exercises an action that chooses objects from a list, as a slice, as a whole or by random picks,
 * and gives them to its child actions as targets, optionally removing them from the list. The
 * constructor publishes o0 to o4 as the global "pool" and attaches a recorder as a child of the
 * action. Tests set the action's fields, run it, and compare the names the recorder received with
 * what remains in the pool. Announcements are recorded too, because some removals raise them and
 * others do not.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Lists.ListActionFixture;

namespace Korvane.Tests.Lists;

public sealed class TargetsFromListTests : IDisposable
{
    private readonly VUKContext context = new();
    private readonly List<GameObject> objects;
    private readonly GetTargetsFromListAction action;
    private readonly TargetRecorder children;
    private readonly List<object?> heard;

    public TargetsFromListTests()
    {
        EngineLoop.Reset();
        // A fixed seed makes the random picks repeat from run to run.
        EngineRandom.InitState(3);
        objects = Enumerable.Range(0, 5).Select(i => new GameObject("o" + i)).ToList();
        ValueHolder.Globals["pool"] = new GameObjectListValue(objects);
        action = Action<GetTargetsFromListAction>();
        action.list = Global(new GameObjectListValue(), "pool");
        children = Action<TargetRecorder>(action.GameObject);
        heard = Announced("pool");
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Reads through the global instead of the objects field, because taking everything with
    /// removal puts a different list there.
    /// </summary>
    private List<GameObject> Pool() => ((IVUKValue<List<GameObject>>)ValueHolder.Globals["pool"]!).GetValue(context);

    private string Names(IEnumerable<GameObject> list) => string.Join(" ", list.Select(o => o.Name));

    /// <summary>
    /// Stops the action after running it, so a second call starts from rest, and returns the latest
    /// recording. The children must run even when nothing is chosen: without a recording Last would
    /// throw, whereas the tests expect an empty string.
    /// </summary>
    private string RunOnce()
    {
        action.Run(context);
        action.Stop();
        return children.runs.Last();
    }

    /// <summary>
    /// The end is exclusive and negative ends count from the back: -2 to 5 becomes 3 to 5, giving
    /// o3 o4. Positive values are clamped, so 7 to 9 still yields the last object, o4. With
    /// useCount the end is ignored, so start 1 and count 2 give o1 o2, and a count of int.MaxValue
    /// must not overflow when added to the start. int.MinValue leaves a remainder of -3 for five
    /// objects and so wraps to index 2.
    /// </summary>
    [Theory]
    [InlineData(1, 3, false, 0, "o1 o2")]
    [InlineData(-2, 5, false, 0, "o3 o4")]
    [InlineData(0, -1, false, 0, "o0 o1 o2 o3")]
    [InlineData(7, 9, false, 0, "o4")]
    [InlineData(3, 2, false, 0, "")]
    [InlineData(1, 0, true, 2, "o1 o2")]
    [InlineData(1, 0, true, int.MaxValue, "o1 o2 o3 o4")]
    [InlineData(int.MinValue, int.MaxValue, false, 0, "o2 o3 o4")]
    public void ASliceClampsAndWrapsItsEnds(int start, int end, bool useCount, int count, string expected)
    {
        action.start = new IntegerValue(start);
        action.end = new IntegerValue(end);
        action.useCount = new BoolValue(useCount);
        action.count = new IntegerValue(count);

        Assert.Equal(expected, RunOnce());
        Assert.Equal(5, Pool().Count);
    }

    [Fact]
    public void RemovingASliceEditsTheListInPlaceWithoutAnEventButQueuesTheSave()
    {
        // The list is moved into a persisted component because the test needs a holder whose
        // queued save it can inspect.
        var (holder, stored) = PersistedPool();
        action.start = new IntegerValue(1);
        action.end = new IntegerValue(3);
        action.remove = new BoolValue(true);

        Assert.Equal("o1 o2", RunOnce());

        Assert.Equal("o0 o3 o4", Names(stored.value));
        // Removing a slice in place raises no announcement, so the queued save is what keeps the
        // change from being lost to storage.
        Assert.Empty(heard);
        Assert.True(holder.HasQueuedSave);
    }

    [Fact]
    public void TakingAllWithRemoveWritesANewEmptyListAndTheChildrenGetTheOldOne()
    {
        action.all = new BoolValue(true);
        action.remove = new BoolValue(true);

        Assert.Equal("o0 o1 o2 o3 o4", RunOnce());

        Assert.Empty(Pool());
        // The original list still has its five objects: the pool was given a new empty list, and
        // the children received the old one. Clearing it in place would have emptied the
        // children's targets as well.
        Assert.Equal(5, objects.Count);
        // Writing a new list is announced, unlike the in-place removals in the neighbouring tests.
        Assert.NotEmpty(heard);
    }

    [Fact]
    public void RandomRemovingPicksAreDifferentAndLeaveTheRest()
    {
        // Leaves o0 o1 o2, so two different picks must leave exactly one object behind.
        objects.RemoveRange(3, 2);
        action.all = new BoolValue(true);
        action.random = new BoolValue(true);
        action.remove = new BoolValue(true);
        action.count = new IntegerValue(2);

        var picked = RunOnce().Split(' ');

        Assert.Equal(2, picked.Distinct().Count());
        Assert.Single(Pool());
        Assert.DoesNotContain(Pool()[0].Name, picked);
        Assert.Empty(heard);
    }

    /// <summary>
    /// A count of zero or less means no picks, whether the draw is over the whole list or between
    /// start and end. The children still run, with no targets.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, -3)]
    [InlineData(false, 0)]
    public void NoPicksMeansNoTargetsAndNothingRemoved(bool all, int count)
    {
        action.all = new BoolValue(all);
        action.random = new BoolValue(true);
        action.remove = new BoolValue(true);
        action.count = new IntegerValue(count);

        Assert.Equal("", RunOnce());
        Assert.Equal(5, Pool().Count);
    }

    [Fact]
    public void RandomPicksWithAllClearDrawOnThePlainEndsAndMissesPickNothing()
    {
        action.random = new BoolValue(true);
        action.start = new IntegerValue(3);
        // For random picks the end is not clamped to the five objects. Draws that land beyond
        // index 4 pick nothing, which is why 40 draws yield fewer than 40 names, all of them o3 or
        // o4.
        action.end = new IntegerValue(9);
        action.count = new IntegerValue(40);

        // Dropping empty entries matters here: splitting an empty string would otherwise give one
        // empty name and let the NotEmpty check pass.
        var picked = RunOnce().Split(' ', StringSplitOptions.RemoveEmptyEntries);

        Assert.NotEmpty(picked);
        Assert.True(picked.Length < 40);
        Assert.All(picked, name => Assert.Contains(name, new[] { "o3", "o4" }));
    }

    [Fact]
    public void MoreRemovingPicksThanObjectsStopWhenTheListIsEmpty()
    {
        action.all = new BoolValue(true);
        action.random = new BoolValue(true);
        action.remove = new BoolValue(true);
        // The loop has to end once the fifth object is gone, not go on counting towards
        // int.MaxValue.
        action.count = new IntegerValue(int.MaxValue);

        Assert.Equal(5, RunOnce().Split(' ').Distinct().Count());
        Assert.Empty(Pool());
    }

    [Fact]
    public void AnEmptyListOrAVariableHoldingNoneGivesNoTargets()
    {
        objects.Clear();
        // A negative start has nothing to wrap around in an empty list, so a size of zero must be
        // handled before any index is worked out.
        action.start = new IntegerValue(-1);
        action.remove = new BoolValue(true);
        Assert.Equal("", RunOnce());

        // Removal is still switched on from the first half, so taking all from a variable without
        // a list must cope with that as well.
        action.list = NoList(out _);
        action.all = new BoolValue(true);
        Assert.Equal("", RunOnce());
    }

    [Fact]
    public void TheChoiceIsMadeAtEveryRunAlsoWhileRunning()
    {
        // This child never finishes, which keeps the action running when the second run begins.
        var slow = Action<WaitForever>(action.GameObject);
        action.start = new IntegerValue(0);
        action.end = new IntegerValue(1);
        action.remove = new BoolValue(true);

        action.Run(context);
        // The first run removes o0 and the second, with the same slice 0 to 1, removes o1. Had the
        // choice been kept from the first run, or the second run been ignored, o1 would still be
        // in the pool.
        action.Run(context);

        Assert.True(action.IsRunning);
        Assert.Equal("o2 o3 o4", Names(Pool()));
        Assert.NotNull(slow);
    }

    [Fact]
    public void AuthoringChecksOfTheSlice()
    {
        action.list = new GameObjectListValue(new List<GameObject> { objects[0] });
        // A run would wrap these negative ends, but the authoring check reports them as errors.
        action.start = new IntegerValue(-1);
        action.end = new IntegerValue(-2);
        var messages = action.Validate().Select(r => r.type + " " + r.name + ": " + r.message).ToList();
        Assert.Contains("Error start: Start Value cannot be less than the List's starting index.", messages);
        Assert.Contains(messages, m => m.StartsWith("Error end: End Value cannot be less", StringComparison.Ordinal));

        action.start = new IntegerValue(0);
        action.end = new IntegerValue(2);
        // With a size of zero, an end of 2 is too large and the list itself is reported as empty,
        // so both messages are expected.
        action.list = new GameObjectListValue(new List<GameObject>());
        messages = action.Validate().Select(r => r.type + " " + r.name + ": " + r.message).ToList();
        Assert.Contains("Error end: End Value cannot be greater than the List's size.", messages);
        Assert.Contains("Error list: The List is empty, nothing will happen.", messages);
    }

    /// <summary>The pool as a persisted list component on a saved global holder.</summary>
    private (ValueHolder holder, GameObjectListValueComponent stored) PersistedPool()
    {
        var root = new GameObject("Conductor");
        // The root stays inactive while the components are added and configured, so they wake with
        // the storage settings, the persist flag and the list already in place.
        root.SetActive(false);
        var holder = root.AddComponent<ValueHolder>();
        holder.storageLevel = Korvane.Storage.StorageLevel.Global;
        holder.storageKey = "game";
        root.AddComponent<Conductor>();
        var child = new GameObject("pool");
        child.Transform.SetParent(root.Transform, false);
        var stored = child.AddComponent<GameObjectListValueComponent>();
        stored.persist = true;
        stored.value = objects;
        root.SetActive(true);
        // Confirms that activation replaced the plain value from the constructor with this
        // component, registered under its object's name.
        Assert.Same(stored, ValueHolder.Globals["pool"]);
        return (holder, stored);
    }
}

/// <summary>An action that never finishes by itself.</summary>
internal sealed class WaitForever : VUKAction
{
}
