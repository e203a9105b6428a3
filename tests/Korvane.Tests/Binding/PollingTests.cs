/*
 * Checks when a DataBindingEvents component polls its bound members, and when its poll task starts
 * and ends. The tests bind members of a Health component, change hp, move time by hand through
 * EngineLoop, then read what listeners received from seen and whether a task is alive from
 * running. Per-frame and physics-step polling need no task, so running can be false while changes
 * are still announced. A listener has to be subscribed before the loop step that should reach it.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Binding;

public class PollingTests
{
    private readonly GameObject go;
    private readonly Health health;
    private readonly DataBindingEvents manager;
    private readonly List<object?> seen = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the reset here keeps one case's objects
    /// and time out of the next. It has to come before the GameObject is created.
    /// </summary>
    public PollingTests()
    {
        EngineLoop.Reset();
        go = new GameObject("Bound");
        health = go.AddComponent<Health>();
        manager = go.GetOrAddComponent<DataBindingEvents>();
    }

    /// <summary>
    /// The second binding asks for Never, which must not slow a manager that already polls faster.
    /// The first case shows the floor: asking for nothing but Never still leaves the frequency at
    /// EveryTenMinutes.
    /// </summary>
    [Theory]
    [InlineData(BindingCheckFrequency.Never, BindingCheckFrequency.EveryTenMinutes)]
    [InlineData(BindingCheckFrequency.EverySecond, BindingCheckFrequency.EverySecond)]
    [InlineData(BindingCheckFrequency.Update, BindingCheckFrequency.Update)]
    public void A_manager_only_ever_polls_faster(BindingCheckFrequency asked, BindingCheckFrequency expected)
    {
        manager.BindData(health, "hp", asked);
        manager.BindData(health, "speed", BindingCheckFrequency.Never);
        Assert.Equal(expected, manager.frequency);
    }

    [Fact]
    public void A_poll_task_that_never_finds_a_listener_ends_after_its_fourth_check_and_the_next_binding_restarts_it()
    {
        manager.BindData(health, "hp", BindingCheckFrequency.EndOfFrame);
        Assert.True(manager.running);

        EngineLoop.RunFrames(3);
        Assert.True(manager.running);
        EngineLoop.Step();
        Assert.False(manager.running);

        // Nothing polls at this point, so the change to 5 can only reach the listener through the
        // announcement that the next BindData makes when it restarts the task.
        manager.Subscribe("hp", e => seen.Add(e.data));
        health.hp = 5;
        manager.BindData(health, "speed", BindingCheckFrequency.EndOfFrame);
        // The existing binding is announced before the new task starts.
        Assert.Equal(new object?[] { 5 }, seen);
        Assert.True(manager.running);

        health.hp = 6;
        EngineLoop.Step();
        Assert.Equal(new object?[] { 5, 6 }, seen);
    }

    [Fact]
    public void A_task_that_had_listeners_ends_at_the_first_check_without_any()
    {
        var subscription = manager.Subscribe("hp", e => seen.Add(e.data));
        manager.BindData(health, "hp", BindingCheckFrequency.EndOfFrame);
        // Ten frames is well past the four checks granted to a task without listeners, so
        // surviving them shows that the limit does not apply while someone listens.
        EngineLoop.RunFrames(10);
        Assert.True(manager.running);

        subscription.Unsubscribe();
        EngineLoop.Step();

        Assert.False(manager.running);
    }

    [Fact]
    public void Timed_checks_follow_scaled_time_and_hold_while_time_stands_still()
    {
        manager.Subscribe("hp", e => seen.Add(e.data));
        manager.BindData(health, "hp", BindingCheckFrequency.TwicePerSecond);
        health.hp = 1;

        // Twice per second means a wait of 0.5 s: 0.4 s is too short, and the further 0.2 s brings
        // the total to 0.6 s and lets one check through.
        EngineLoop.Advance(0.4);
        Assert.Empty(seen);
        EngineLoop.Advance(0.2);
        Assert.Equal(new object?[] { 1 }, seen);

        Time.TimeScale = 0f;
        health.hp = 2;
        EngineLoop.RunFrames(100);
        Assert.Equal(new object?[] { 1 }, seen);
    }

    [Fact]
    public void Asking_for_every_frame_ends_the_timed_task_after_its_current_wait_and_checks_each_frame_from_then_on()
    {
        manager.Subscribe("hp", e => seen.Add(e.data));
        manager.BindData(health, "hp", BindingCheckFrequency.TwicePerSecond);
        EngineLoop.Advance(0.1);

        manager.BindData(health, "speed", BindingCheckFrequency.Update);
        Assert.True(manager.running);
        health.hp = 1;
        EngineLoop.Step();
        Assert.Equal(new object?[] { 1 }, seen);

        // The timed task was still inside its 0.5 s wait when Update was requested, so running
        // stayed true. Once that wait is over the task ends, and the change to 2 is picked up by
        // the per-frame check alone.
        EngineLoop.Advance(0.5);
        Assert.False(manager.running);
        health.hp = 2;
        EngineLoop.Step();
        Assert.Equal(new object?[] { 1, 2 }, seen);
    }

    [Fact]
    public void Physics_step_polling_checks_in_each_fixed_step()
    {
        manager.Subscribe("hp", e => seen.Add(e.data));
        manager.BindData(health, "hp", BindingCheckFrequency.FixedUpdate);
        Assert.False(manager.running);

        health.hp = 3;
        EngineLoop.Advance(Time.FixedDeltaTime * 2);

        // Time for two fixed steps has passed but there is a single entry, because an unchanged
        // value is not announced again.
        Assert.Equal(new object?[] { 3 }, seen);
    }

    [Fact]
    public void A_manager_whose_object_was_deactivated_starts_a_new_task_at_the_next_binding_once_active_again()
    {
        manager.Subscribe("hp", e => seen.Add(e.data));
        manager.BindData(health, "hp", BindingCheckFrequency.EndOfFrame);
        go.SetActive(false);
        Assert.False(manager.running);

        manager.BindData(health, "speed", BindingCheckFrequency.EndOfFrame);
        Assert.False(manager.running);

        go.SetActive(true);
        manager.BindData(health, "speed", BindingCheckFrequency.EndOfFrame);
        Assert.True(manager.running);
        // Starting a new task announces existing bindings, so earlier entries are dropped to leave
        // just the value found by the next check.
        seen.Clear();
        health.hp = 4;
        EngineLoop.Step();
        Assert.Equal(new object?[] { 4 }, seen);
    }

    [Fact]
    public void A_listener_that_binds_again_while_every_path_is_announced_starts_one_task_and_does_not_loop()
    {
        manager.BindData(health, "hp", BindingCheckFrequency.EndOfFrame);
        EngineLoop.RunFrames(4);
        Assert.False(manager.running);
        var calls = 0;
        manager.Subscribe("hp", _ =>
        {
            calls++;
            // The cap of 50 stops the recursion if rebinding ever announces again from inside an
            // announcement, so the test would fail on the count instead of overflowing the stack.
            if (calls < 50) manager.BindData(health, "hp", BindingCheckFrequency.EndOfFrame);
        });

        manager.BindData(health, "hp", BindingCheckFrequency.EndOfFrame);

        Assert.Equal(1, calls);
        Assert.True(manager.running);
        EngineLoop.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_binding_manager_does_not_enter_its_object_in_the_name_registry_and_still_announces_its_state()
    {
        var other = new GameObject("Other");
        var events = other.AddComponent<DataBindingEvents>();
        var states = new List<object?>();
        events.Subscribe("IsEnabled", e => states.Add(e.data));

        events.Enabled = false;

        Assert.Equal(new object?[] { false }, states);
        Assert.Null(events.weakNameService);
    }
}
