/*
 * Exercises object pools from two sides: ObjectPoolTests calls the ObjectPoolService and its pools
 * directly, while PoolActionTests goes through the VUK actions, conditions and trigger that find a
 * pool by name. Both constructors reset the engine loop, build a conductor with a single pool
 * service and use an inactive template. Tests step the loop by hand, because growing to a minimum
 * and trimming to a maximum happen one object per frame. Results are read from the idle list,
 * where index 0 is the next object out, and from spawnCount, which also includes objects that are
 * out.
 */
using Korvane.Engine;
using Korvane.Pools;
using Korvane.Tests.Runtime.Containers;
using Korvane.Tests.Values;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Pools;

/// <summary>A bind that records the contexts it is handed.</summary>
internal sealed class ContextProbe : DataBindBase
{
    /// <summary>
    /// Kept in call order, so the count tells how often a context arrived and the entry tells which
    /// one.
    /// </summary>
    public readonly List<VUKContext> handed = new();

    public override void SetContext(VUKContext newContext) => handed.Add(newContext);

    public override void BindData()
    {
    }
}

public sealed class ObjectPoolTests
{
    private readonly ObjectPoolService service;
    private readonly GameObject template;

    /// <summary>
    /// The reset has to come first, since it would otherwise discard the conductor built here.
    /// Single throws unless the conductor holds exactly one service.
    /// </summary>
    public ObjectPoolTests()
    {
        EngineLoop.Reset();
        var (conductor, _) = ValueScene.Conductor(typeof(ObjectPoolService));
        service = (ObjectPoolService)conductor.Services.Values.Single();
        template = new GameObject("Row");
        template.SetActive(false);
    }

    /// <summary>
    /// A maximum of 0 sets no cap: the minimum test passes 0 and its pool still grows to 3.
    /// </summary>
    private ObjectPool Pool(int min = 0, int max = 0, string name = "rows") => service.CreatePool(name, template, min, max);

    /// <summary>
    /// With three objects made and two of them out, this gives (1, 3).
    /// </summary>
    private static (int idle, int spawned) Counts(ObjectPool pool) => (pool.pool.Count, pool.spawnCount);

    [Fact]
    public void AMinimumIsReachedOneObjectPerFrameCountingObjectsThatAreOut()
    {
        var pool = Pool(min: 3);
        var seen = new List<(int, int)>();
        for (var i = 0; i < 4; i++)
        {
            EngineLoop.Step();
            seen.Add(Counts(pool));
        }
        // The fourth step adds nothing because spawnCount has reached the minimum of 3.
        Assert.Equal(new[] { (1, 1), (2, 2), (3, 3), (3, 3) }, seen);

        // Taking two leaves one idle but spawnCount at 3, so the next three frames make nothing. A
        // minimum measured on idle objects alone would have grown the pool again.
        pool.Acquire(null, null);
        pool.Acquire(null, null);
        EngineLoop.RunFrames(3);
        Assert.Equal((1, 3), Counts(pool));
        Assert.All(pool.pool, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void AMaximumTrimsTheOldestIdleObjectOnePerFrame()
    {
        var pool = Pool(max: 2);
        // Spawn is not held to the maximum: all five are made, and the frames that follow trim the
        // surplus.
        pool.Spawn(5);
        // ToList takes a copy, because the pool's own list shrinks during the loop.
        var oldest = pool.pool.ToList();
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            EngineLoop.Step();
            seen.Add(pool.pool.Count);
        }
        Assert.Equal(new[] { 4, 3, 2, 2 }, seen);
        // Three of the five were trimmed from the front, so the two newest remain in their old
        // order.
        Assert.Equal(oldest.Skip(3), pool.pool);
        Assert.Equal(2, pool.spawnCount);
    }

    [Fact]
    public void ObjectsAreHandedOutOldestFirstAndReturnsGoToTheEnd()
    {
        var pool = Pool();
        pool.Spawn(2);
        var (a, b) = (pool.pool[0], pool.pool[1]);
        var parent = new GameObject("List");
        // The scaled parent tells local from world scale: keeping the world scale while parenting
        // would leave a local scale of 0.5, not 1.
        parent.Transform.LocalScale = new System.Numerics.Vector3(2f, 2f, 2f);

        var first = pool.Acquire(parent.Transform, null);
        Assert.Same(a, first);
        Assert.Same(parent.Transform, first!.Transform.Parent);
        Assert.True(first.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, first.Transform.LocalScale);

        // Only b is idle at this point, so returning a behind it gives b, a.
        pool.Return(first);
        Assert.Equal(new[] { b, a }, pool.pool);
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.Transform, a.Transform.Parent);

        var two = pool.Acquire(2, null, null);
        Assert.Equal(new[] { b, a }, two);
        // The array is returned in its own order, b then a, which brings back the same idle order.
        pool.Return(two);
        Assert.Equal(new[] { b, a }, pool.pool);
    }

    [Fact]
    public void TheContextGoesToTheObjectsOwnBindElseToEachChildsBind()
    {
        var own = new GameObject("Own");
        own.SetActive(false);
        // This object has a probe on itself and one on a child, so the test can see whether the
        // child is passed over.
        own.AddComponent<ContextProbe>();
        Tree.Add<ContextProbe>(own, "inner");
        var parentOnly = new GameObject("Parent");
        parentOnly.SetActive(false);
        Tree.Add<ContextProbe>(parentOnly, "a");
        Tree.Add<ContextProbe>(parentOnly, "b");
        var context = new VUKContext();

        var first = service.CreatePool("own", own, 0, 0).Acquire(null, context)!;
        var second = service.CreatePool("children", parentOnly, 0, 0).Acquire(null, context)!;

        // The root's probe is listed before its child's, so 1, 0 means that the object's own bind
        // got the context and the inner one did not.
        Assert.Equal(new[] { 1, 0 }, first.GetComponentsInChildren<ContextProbe>().Select(p => p.handed.Count));
        Assert.Equal(new[] { 1, 1 }, second.GetComponentsInChildren<ContextProbe>().Select(p => p.handed.Count));
        Assert.Same(context, first.GetComponent<ContextProbe>()!.handed[0]);
    }

    [Fact]
    public void ObjectsDestroyedBehindThePoolsBackAreDroppedAndNotCounted()
    {
        var pool = Pool(min: 2);
        pool.Spawn(2);
        var (dead, live) = (pool.pool[0], pool.pool[1]);
        // No frame runs before the next Acquire, so Acquire itself has to pass over the destroyed
        // object at the front and take it off the count, leaving (0, 1).
        EngineObject.Destroy(dead);
        Assert.Same(live, pool.Acquire(null, null));
        Assert.Equal((0, 1), Counts(pool));
        EngineLoop.Step();
        Assert.Equal((1, 2), Counts(pool)); // the destroyed one is made again toward the minimum

        // This one is destroyed while it is out, so Return is handed a dead object and must not
        // add it to the idle list.
        EngineObject.Destroy(live);
        EngineLoop.Step();
        pool.Return(live);
        Assert.Single(pool.pool);
        Assert.DoesNotContain(live, pool.pool);
    }

    [Fact]
    public void DestroyingIdleObjectsSkipsOnesAlreadyDestroyedElsewhere()
    {
        var pool = Pool();
        pool.Spawn(3);
        var (dead, oldestLive, newest) = (pool.pool[0], pool.pool[1], pool.pool[2]);
        EngineObject.Destroy(dead);

        // The object already destroyed does not use up the request: it is dropped, the oldest live
        // one is destroyed for the count of 1, and spawnCount goes from 3 to 1.
        pool.Destroy(1);

        Assert.True(oldestLive.IsDestroyed);
        Assert.Equal(new[] { newest }, pool.pool);
        Assert.Equal(1, pool.spawnCount);
    }

    [Fact]
    public void APoolWithoutATemplateMakesNothingAndSaysSoOnce()
    {
        using var log = EngineLog.Capture();
        // The minimum of 2 gives the pool a reason to try on every frame; five frames and an
        // Acquire must still log a single error.
        var pool = service.CreatePool("empty", null, 2, 0);
        EngineLoop.RunFrames(5);
        Assert.Null(pool.Acquire(null, null));
        Assert.Equal((0, 0), Counts(pool));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TheServiceRegistersAuthoredPoolsDestroysPoolsAndEmptiesThemAtStop()
    {
        var authored = Tree.Add<ObjectPool>(service.GameObject, "bullets");
        authored.prefab = template;
        // The pool was added after the constructor built the conductor, so Initialize is called
        // again to register it under its object's name.
        service.Initialize(Conductor.instance!);
        Assert.True(service.HasPool("bullets"));
        Assert.Throws<KeyNotFoundException>(() => service.GetPool("nothing"));

        authored.Spawn(3);
        // Stop empties the idle list but leaves the pool registered, which is why the Acquire
        // below still works by making a new object.
        service.Stop();
        Assert.Empty(authored.pool);

        // This object is out of the pool when the pool is destroyed, so it must outlive it.
        var taken = service.Acquire("bullets", null, null)!;
        service.DestroyPool("bullets");
        EngineLoop.Step();
        Assert.False(service.HasPool("bullets"));
        Assert.True(authored.IsDestroyed);
        Assert.True(taken.Exists());
    }
}

public sealed class PoolActionTests
{
    private readonly ObjectPoolService service;
    private readonly ObjectPool pool;
    private readonly GameObject owner = new("Owner");

    public PoolActionTests()
    {
        EngineLoop.Reset();
        var (conductor, _) = ValueScene.Conductor(typeof(ObjectPoolService));
        service = (ObjectPoolService)conductor.Services.Values.Single();
        var template = new GameObject("Bullet");
        template.SetActive(false);
        pool = service.CreatePool("bullets", template, 0, 0);
        // Made after the reset, whereas the field initializer runs before it.
        owner = new GameObject("Owner");
    }

    /// <summary>
    /// The type parameter gives no access to poolName, so it is set by reflection. T must have a
    /// public field of that name, or GetField returns null and the call throws. Tests that need
    /// another pool overwrite the value afterwards.
    /// </summary>
    private T Add<T>() where T : VUKComponent
    {
        var component = Tree.Add<T>(owner, typeof(T).Name);
        typeof(T).GetField("poolName")!.SetValue(component, new StringValue("bullets"));
        return component;
    }

    [Fact]
    public void AcquiringThreeIntoAListAndRevertingReturnsOnlyTheThird()
    {
        // The global must already hold a list value, as the action adds each object it acquires to
        // it.
        ValueHolder.Globals["shots"] = new GameObjectListValue();
        var acquire = Add<AcquireObjectFromPoolAction>();
        acquire.count = new IntegerValue(3);
        acquire.storeIn = new ValueReference { isGlobal = true, referenceName = "shots" };
        acquire.revertOnStop = true;
        var context = new VUKContext(owner);

        acquire.Run(context);
        var shots = (List<GameObject>)ValueHolder.Globals["shots"]!.GetGenericValue(context)!;
        Assert.Equal(3, shots.Count);
        Assert.All(shots, s => Assert.True(s.ActiveSelf));

        // Stop gives back only the object acquired last, which is shots[2]; the first two stay
        // out.
        acquire.Stop();
        Assert.Equal(new[] { shots[2] }, pool.pool);
        Assert.Null(acquire.item);
    }

    [Fact]
    public void TheSizeTriggerFiresOnWhenTheLastIdleObjectIsTakenAndOffWhenOneReturns()
    {
        pool.Spawn(1);
        var trigger = Add<ObjectPoolSizeTrigger>();
        // Less than 1 holds only for an empty idle list, so with one object spawned the trigger
        // starts out false and reports nothing.
        trigger.comparisonType = ComparisonType.LessThan;
        trigger.compareTo = new IntegerValue(1);
        var fired = new List<(bool, int)>();
        // A null target list is recorded as -1, which keeps it apart from an empty one.
        trigger.StartListening(new VUKContext(owner), (_, state, targets) => fired.Add((state, targets?.Count ?? -1)));
        EngineLoop.Step();
        var taken = pool.Acquire(null, null);
        EngineLoop.RunFrames(2);
        pool.Return(taken);
        EngineLoop.RunFrames(2);
        Assert.Equal(new[] { (true, 0), (false, 1) }, fired);
    }

    [Fact]
    public void TheOtherActionsAndConditionsWorkOnTheNamedPool()
    {
        var context = new VUKContext(owner);
        var spawn = Add<SpawnObjectsInPoolAction>();
        spawn.count = new IntegerValue(4);
        spawn.Run(context);
        Assert.Equal(4, pool.pool.Count);

        var size = Add<ObjectPoolSizeCondition>();
        size.compareTo = new IntegerValue(4);
        Assert.Equal(true, size.Check(context, new List<GameObject>()).result);
        Assert.Equal(true, Add<HasObjectPoolCondition>().Check(context, new List<GameObject>()).result);

        var max = Add<SetMaximumObjectPoolSizeAction>();
        max.maximumSize = new IntegerValue(2);
        max.Run(context);
        Assert.Equal(2, pool.maximumPoolSize);

        var out1 = pool.Acquire(null, null)!;
        // Renamed so that the target below can find this object by a name of its own.
        out1.Name = "Out";
        var back = Add<ReturnObjectToPoolAction>();
        back.target = new VUKTarget(VUKTargetType.Named, "Out");
        back.Run(context);
        Assert.Same(out1, pool.pool[^1]);

        var create = Add<CreateObjectPoolAction>();
        create.poolName = new StringValue("sparks");
        create.prefab = new GameObjectValue(pool.prefab);
        create.Run(context);
        Assert.True(service.HasPool("sparks"));
        var destroy = Add<DestroyObjectPoolAction>();
        destroy.poolName = new StringValue("sparks");
        destroy.Run(context);
        Assert.False(service.HasPool("sparks"));
    }

    [Fact]
    public void WithoutAConductorEveryPoolPartWarnsAndTheConditionsFail()
    {
        EngineObject.Destroy(Conductor.instance!.GameObject);
        EngineLoop.Step();
        using var log = EngineLog.Capture();
        var context = new VUKContext(owner);
        Add<AcquireObjectFromPoolAction>().Run(context);
        var check = Add<HasObjectPoolCondition>().Check(context, new List<GameObject>());
        // The condition logs the same text as the action, so two parts give two matches.
        Assert.Equal(2, log.Warnings.Count(w => w.Message == "Conductor was not found while trying to Acquire Object From Pool."));
        // A failed check carries an exception as its result, not false.
        Assert.Equal("Conductor not found", (check.result as Exception)?.Message);
    }

    [Fact]
    public void TheAuthoringChecksNameTheirFields()
    {
        var acquire = Add<AcquireObjectFromPoolAction>();
        acquire.poolName = new StringValue("");
        acquire.count = new IntegerValue(0);
        // The order of the results is part of the check, as the sequences are compared item by
        // item.
        Assert.Equal(new[] { "count: Count must be greater than 0.", "poolName: Pool Name must be set." },
            acquire.Validate().Where(r => r.name != "").Select(r => r.name + ": " + r.message));
        var create = Add<CreateObjectPoolAction>();
        // Add has already set poolName, so only the maximum and the prefab are reported.
        Assert.Equal(new[] { "maximumPoolSize: Maximum Pool Size must be greater than 0.", "prefab: Prefab must be set." },
            create.Validate().Where(r => r.name != "").Select(r => r.name + ": " + r.message));
        var back = Add<ReturnObjectToPoolAction>();
        back.target = new VUKTarget(VUKTargetType.None);
        Assert.Contains(back.Validate(), r => r.message == "Target must be set to something.");
    }
}
