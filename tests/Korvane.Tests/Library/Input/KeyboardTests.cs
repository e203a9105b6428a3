/*
 * Covers the keyboard trigger, which reports ON and OFF from key edges, and the keyboard
 * condition, which answers on the spot. Keys are set by hand on the engine's manual input and a
 * frame is stepped before the journal is read. Listen fills the direction and any-key settings
 * before it calls StartListening, because a fire can already happen during the start, before a
 * frame passes.
 */
using Korvane.Engine;
using Korvane.Tests.Library.Triggers;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Input;

public sealed class KeyboardTests
{
    private readonly GameObject owner;
    private readonly KeyboardTrigger trigger;
    private readonly Journal journal = new();

    public KeyboardTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        trigger = Tree.Add<KeyboardTrigger>(owner, "keys");
        trigger.key = new KeyCodeValue(KeyCode.Space);
    }

    private static void Hold(KeyCode key, bool held)
    {
        Engine.Input.Manual.SetKey(key, held);
        EngineLoop.Step();
    }

    private void Listen(PressType direction, bool anyInput = false)
    {
        trigger.direction = new PressTypeValue(direction);
        trigger.anyInput = new BoolValue(anyInput);
        trigger.StartListening(new VUKContext(owner), journal.Hear);
    }

    /// <summary>
    /// The six strings are the whole journal after each frame: idle, press, held, release, idle,
    /// press. Down turns on at the press in frame 2 and off at the release in frame 4; Up turns on
    /// in frame 4 and off at the press in frame 6.
    /// </summary>
    [Theory]
    [InlineData(PressType.Down, "", "ON[]", "ON[]", "ON[] OFF[]", "ON[] OFF[]", "ON[] OFF[] ON[]")]
    [InlineData(PressType.Up, "", "", "", "ON[]", "ON[]", "ON[] OFF[]")]
    public void A_key_watch_is_on_between_the_edges_it_watches(PressType direction, params string[] afterEachFrame)
    {
        Listen(direction);
        var frames = new[] { (bool?)null, true, null, false, null, true };
        for (var i = 0; i < frames.Length; i++)
        {
            // Null leaves the key as it is, so the frame passes without an edge.
            if (frames[i] is { } held) Engine.Input.Manual.SetKey(KeyCode.Space, held);
            EngineLoop.Step();
            Assert.Equal(afterEachFrame[i], string.Join(" ", journal.Lines));
        }
        Assert.All(journal.Fires, f => Assert.Empty(f.Targets!));
    }

    [Fact]
    public void An_up_watch_that_finds_the_key_held_at_start_fires_on_then_off_in_the_next_frame()
    {
        Hold(KeyCode.Space, true);
        Listen(PressType.Up);
        // No frame has passed since listening began, so this ON comes from the check made at
        // start.
        Assert.Equal(new[] { "ON[]" }, journal.Lines);
        EngineLoop.Step();
        Assert.Equal(new[] { "ON[]", "OFF[]" }, journal.Lines);
    }

    [Fact]
    public void Without_check_on_start_or_in_any_key_mode_a_held_key_fires_nothing_at_start()
    {
        Hold(KeyCode.Space, true);
        trigger.checkOnStart = false;
        Listen(PressType.Down);
        Assert.Empty(journal.Fires);
        trigger.StopListening();
        Assert.Null(trigger.cachedContext);

        trigger.checkOnStart = true;
        trigger.anyInput = new BoolValue(true);
        trigger.direction = new PressTypeValue(PressType.Up);
        // Up with Space held is the case that fires at start for a single key; any-key mode stays
        // silent.
        trigger.StartListening(new VUKContext(owner), journal.Hear);
        Assert.Empty(journal.Fires);
    }

    [Fact]
    public void An_any_key_down_watch_follows_whether_any_key_is_held()
    {
        // B is pressed before A is let go, so some key is held from the first press to the last
        // release and the watch gives a single ON and OFF.
        Listen(PressType.Down, anyInput: true);
        Hold(KeyCode.A, true);
        Hold(KeyCode.B, true);
        Hold(KeyCode.A, false);
        Hold(KeyCode.B, false);
        Assert.Equal(new[] { "ON[]", "OFF[]" }, journal.Lines);
    }

    [Fact]
    public void An_any_key_up_watch_fires_on_at_the_first_release_then_off_and_on_again_at_later_ones()
    {
        Listen(PressType.Up, anyInput: true);
        Hold(KeyCode.A, true);
        Hold(KeyCode.A, false);
        Assert.Equal(new[] { "ON[]" }, journal.Lines);
        Hold(KeyCode.B, true);
        Hold(KeyCode.B, false);
        Assert.Equal(new[] { "ON[]", "OFF[]" }, journal.Lines);
        EngineLoop.Step();
        Assert.Equal(new[] { "ON[]", "OFF[]", "ON[]" }, journal.Lines);
    }

    [Fact]
    public void A_fire_once_trigger_stops_after_its_first_fire()
    {
        trigger.fireOnce = true;
        Listen(PressType.Down);
        Hold(KeyCode.Space, true);
        // A trigger still listening would answer this release with OFF.
        Hold(KeyCode.Space, false);
        Assert.Equal(new[] { "ON[]" }, journal.Lines);
        Assert.False(trigger.IsListening);
    }

    [Fact]
    public void Settings_left_out_of_a_scene_watch_no_key_instead_of_failing()
    {
        trigger.key = null!;
        trigger.direction = null!;
        trigger.anyInput = null!;
        trigger.StartListening(new VUKContext(owner), journal.Hear);
        Hold(KeyCode.Space, true);
        Assert.Empty(journal.Fires);
    }

    /// <summary>
    /// The second flag both holds Q and turns any-key mode on, which is why Down is true there with
    /// Space up. A direction of 7 answers false whether Space is held or not, so neither Down nor
    /// Up serves as a fallback.
    /// </summary>
    [Theory]
    [InlineData(false, false, PressType.Down, false)]
    [InlineData(false, false, PressType.Up, true)]
    [InlineData(true, false, PressType.Down, true)]
    [InlineData(true, false, PressType.Up, false)]
    [InlineData(false, true, PressType.Down, true)]
    [InlineData(true, false, (PressType)7, false)]
    [InlineData(false, false, (PressType)7, false)]
    public void The_condition_answers_whether_the_key_is_held_as_watched(bool spaceHeld, bool anyInput, PressType direction, bool expected)
    {
        Engine.Input.Manual.SetKey(KeyCode.Space, spaceHeld);
        Engine.Input.Manual.SetKey(KeyCode.Q, anyInput);
        EngineLoop.Step();
        var condition = Tree.Add<KeyboardCondition>(owner, "held");
        condition.key = new KeyCodeValue(KeyCode.Space);
        condition.anyInput = anyInput;
        condition.direction = new PressTypeValue(direction);
        var answer = condition.Check(new VUKContext(owner), new List<GameObject>());
        Assert.Equal(expected, answer.result);
    }
}
