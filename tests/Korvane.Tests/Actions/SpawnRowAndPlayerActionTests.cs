/*
 * Checks how a row of prefab copies and a player object get spawned, and what the multiplayer
 * service is told about it. A test fills in an action, calls Run and then reads the result, the
 * scene, the log and the call list of a recording service. Where a service is involved, its
 * conductor is made before Run, since the action looks for it while it runs. The engine state is
 * static and shared, so the constructor resets it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Players;
using Korvane.Tests.Runtime.States;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

public class SpawnRowAndPlayerActionTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so objects and services left by one case do
    /// not reach the next.
    /// </summary>
    public SpawnRowAndPlayerActionTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>
    /// The spawn test needs only a connection that is not null, so this one has no behaviour.
    /// </summary>
    private sealed class Connection : IConnection
    {
    }

    private static SpawnRowAction Row(GameObject template, Vector3 at, int count, float spacing, Axis axis)
    {
        var row = Make<SpawnRowAction>();
        row.prefab = new GameObjectValue(template);
        // With no target to resolve, the offset itself is the world position of the first copy.
        row.target = new VUKTargetPosition(VUKTargetType.None) { useOffset = true, offset = new Vector3Value(at) };
        row.count = new IntegerValue(count);
        row.spacing = new FloatValue(spacing);
        row.axis = axis;
        return row;
    }

    [Theory]
    [InlineData(Axis.X, 2f, 0f, 0f)]
    [InlineData(Axis.Y, 0f, 2f, 0f)]
    [InlineData(Axis.Z, 0f, 0f, 2f)]
    public void A_row_steps_along_its_axis_keeps_the_copy_suffix_and_is_handed_to_the_list_variable(Axis axis, float dx, float dy, float dz)
    {
        var row = Row(new GameObject("Brick"), new Vector3(1, 0, 0), 3, 2f, axis);
        var context = With();

        var run = row.Run(context);

        Assert.True(run.called);
        var made = row.storeIn.GetValue(context)!;
        Assert.Equal(3, made.Count);
        // Copy i stands i spacings from the start: on the X axis the copies are at x 1, 3 and 5.
        // The other two deltas are zero, so a step along the wrong axis fails.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("Brick(Clone)", made[i].Name);
            Near(new Vector3(1 + dx * i, dy * i, dz * i), made[i].Transform.Position);
        }
        // The variable gets a list of its own, so later changes to the action's list do not reach
        // whoever reads the variable.
        Assert.NotSame(made, row.spawn);
    }

    [Fact]
    public void A_count_of_zero_makes_nothing_and_stores_an_empty_list()
    {
        var row = Row(new GameObject("Brick"), Vector3.Zero, 0, 1f, Axis.X);
        var context = With();

        row.Run(context);

        Assert.Empty(row.storeIn.GetValue(context)!);
        Assert.Contains(row.Validate(), r => r.message == "Spawn count is less than 1, so nothing will happen.");
    }

    [Fact]
    public void Under_a_parent_each_row_position_is_local_and_revert_destroys_the_row_but_not_the_stored_list()
    {
        var holder = At("Holder", new Vector3(0, 10, 0));
        var row = Row(new GameObject("Brick"), new Vector3(1, 0, 0), 2, 1f, Axis.X);
        row.parent = new VUKTarget(VUKTargetType.Named, "Holder");
        row.revertOnStop = true;
        var service = StateFixtures.MakeConductor(typeof(RecordingMultiplayer)).GetLocalServiceByInterface<RecordingMultiplayer>()!;
        var context = With();

        row.Run(context);

        // With revertOnStop the action stays running after the spawn, which is what gives Stop
        // something to undo.
        Assert.True(row.IsRunning);
        Assert.Equal(2, holder.Transform.ChildCount);
        // The second copy is at 1 + 1 × 1 = 2 in the holder's space; the holder's height of 10
        // appears only in the world position.
        Near(new Vector3(2, 0, 0), holder.Transform.GetChild(1).LocalPosition);
        Near(new Vector3(2, 10, 0), holder.Transform.GetChild(1).Position);
        Assert.Equal(new[] { "Spawn Brick(Clone)", "Spawn Brick(Clone)" }, service.calls);

        // Fetched before Stop, to show that the revert destroys the objects but leaves this list
        // with its two entries.
        var stored = row.storeIn.GetValue(context)!;
        row.Stop();
        Assert.All(stored, o => Assert.True(o.IsDestroyed));
        Assert.Equal(2, stored.Count);
    }

    [Fact]
    public void A_spacing_that_is_not_finite_makes_nothing_beyond_the_first_and_warns()
    {
        using var log = EngineLog.Capture();
        var row = Row(new GameObject("Brick"), Vector3.Zero, 3, float.NaN, Axis.X);
        var context = With();

        row.Run(context);

        // The first copy does not depend on the spacing. The second and third would land at NaN,
        // so each is refused with its own message.
        Assert.Single(row.storeIn.GetValue(context)!);
        Assert.Equal(2, log.Messages.Count(m => m.Contains("must be finite")));
    }

    [Fact]
    public void A_new_player_is_spawned_first_then_the_old_one_is_destroyed_through_the_service()
    {
        var service = StateFixtures.MakeConductor(typeof(RecordingMultiplayer)).GetLocalServiceByInterface<RecordingMultiplayer>()!;
        var old = new GameObject("OldHero");
        service.player = old;
        service.connection = new Connection();
        var spawnPlayer = Make<SpawnPlayerAction>();
        spawnPlayer.prefab = new GameObjectValue(new GameObject("Hero"));
        spawnPlayer.target = new VUKTargetPosition(VUKTargetType.None);
        spawnPlayer.account = new AccountValue(new Account { username = "ann" });
        spawnPlayer.destroyExisting = new BoolValue(true);

        var run = spawnPlayer.Run(With());

        Assert.True(run.called);
        Assert.Equal(new[] { "SpawnPlayer Hero", "Destroy OldHero" }, service.calls);
        // The service only records the call, so an old player that is still alive proves the
        // action did not destroy it directly.
        Assert.False(old.IsDestroyed);
    }

    [Fact]
    public void Without_destroy_existing_or_a_connection_the_old_player_stays_and_the_gap_is_reported()
    {
        var service = StateFixtures.MakeConductor(typeof(RecordingMultiplayer)).GetLocalServiceByInterface<RecordingMultiplayer>()!;
        service.player = new GameObject("OldHero");
        var spawnPlayer = Make<SpawnPlayerAction>();
        spawnPlayer.prefab = new GameObjectValue(new GameObject("Hero"));
        spawnPlayer.target = new VUKTargetPosition(VUKTargetType.None);
        spawnPlayer.account = new AccountValue(new Account { username = "ann" });
        using var log = EngineLog.Capture();

        spawnPlayer.Run(With());
        Assert.Empty(service.calls);
        Assert.True(log.Contains("The account 'ann' has no connection"));

        spawnPlayer.account = new AccountValue();
        spawnPlayer.Run(With());
        Assert.True(log.Contains("No account is set"));
        // Both runs still make a player object despite the reported gap; the one subtracted is the
        // prefab itself, which has the same name.
        Assert.Equal(2, SceneManager.GetAllObjects().Count(o => o.Name == "Hero") - 1);
    }
}
