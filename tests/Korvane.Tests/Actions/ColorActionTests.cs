/*
 * Tests the actions that colour a component from a gradient, either at once or over time. Tint
 * builds a light action on a black-to-white gradient, With supplies the lamps, and Frames advances
 * the loop in steps of 1/64 second, so the grey level shows how far the gradient has come. Timing
 * and loop counts are tested on lights; a theory then runs the instant path and the revert on each
 * component kind. The material test adds the rule that a shared asset must stay unchanged.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

public class ColorActionTests
{
    /// <summary>
    /// Its channels differ, so it lies off the grey gradient and a restored colour cannot be
    /// mistaken for a gradient colour.
    /// </summary>
    private static readonly Color Start = new(0.2f, 0.4f, 0.6f, 1f);

    public ColorActionTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>Black at 0 to white at 1, so a grey level reads back as the gradient position.</summary>
    private static Gradient BlackToWhite()
    {
        var g = new Gradient();
        // Alpha is 1 at both ends, so the end colour equals Color.White as a whole, not just in
        // its grey level.
        g.SetKeys(new[] { new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        return g;
    }

    private static Light Lamp(string name = "Lamp")
    {
        var light = new GameObject(name).AddComponent<Light>();
        light.Color = Start;
        return light;
    }

    /// <summary>
    /// loopCount counts single legs, so one PingPong round trip is 2. The default of 0 sets no
    /// limit.
    /// </summary>
    private static SetLightColorAction Tint(LoopMode mode, float duration, bool revert = false, int loops = 0)
    {
        var action = Make<SetLightColorAction>();
        action.gradient = BlackToWhite();
        action.mode = mode;
        action.duration = new FloatValue(duration);
        action.revertOnStop = revert;
        action.loopCount = new IntegerValue(loops);
        return action;
    }

    /// <summary>
    /// Red alone is enough because the gradient keeps all channels equal. The tolerance of 0.001 is
    /// far below one frame's change over a 1-second leg, which is 1/64 or about 0.0156.
    /// </summary>
    private static void Grey(float expected, Color actual) => Assert.InRange(actual.R, expected - 1e-3f, expected + 1e-3f);

    /// <summary>
    /// Each row reaches the instant path for its own reason: mode None despite a duration of 2,
    /// then a duration of zero, one below zero, and NaN, which is not greater than zero.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.None, 2f)]
    [InlineData(LoopMode.Loop, 0f)]
    [InlineData(LoopMode.PingPong, -1f)]
    [InlineData(LoopMode.Loop, float.NaN)]
    public void Without_a_mode_or_a_positive_duration_the_end_colour_is_written_at_once(LoopMode mode, float duration)
    {
        var lamp = Lamp();
        var run = Tint(mode, duration).Run(With(lamp.GameObject));

        Assert.True(run.called);
        Assert.Equal(Color.White, lamp.Color);
    }

    [Fact]
    public void The_instant_path_with_revert_holds_the_end_colour_through_frames_and_gives_the_start_back_on_stop()
    {
        var lamp = Lamp();
        var tint = Tint(LoopMode.Loop, 0f, revert: true, loops: 3);

        tint.Run(With(lamp.GameObject));
        Frames(5);

        // A zero duration never divides: the colour stays the end colour and the loop count never runs out.
        Assert.True(tint.IsRunning);
        Assert.Equal(Color.White, lamp.Color);
        Assert.True(tint.Stop());
        Assert.Equal(Start, lamp.Color);
        // The record belongs to one run, so it is gone once Stop has used it.
        Assert.Null(tint.originalComponents);
    }

    [Fact]
    public void The_first_frame_writes_the_colour_one_frame_in_and_a_single_leg_ends_on_the_end_colour()
    {
        var lamp = Lamp();
        var tint = Tint(LoopMode.Loop, 1f, loops: 1);

        var run = tint.Run(With(lamp.GameObject));
        // On the timed path Run itself writes no colour; the first write comes with the first
        // step.
        Assert.Equal(Start, lamp.Color);
        Assert.True(tint.IsInstant);
        // After 1 frame the position is 1/64, after 1 + 31 = 32 frames it is 0.5, and after 64 it
        // is 1, where the single leg ends.
        Frames(1);
        Grey(Frame, lamp.Color);
        Frames(31);
        Grey(0.5f, lamp.Color);
        Assert.False(run.called);

        Frames(32);
        Assert.True(run.called);
        Assert.Equal(Color.White, lamp.Color);
    }

    [Fact]
    public void Ping_pong_plays_forward_then_back_and_a_loop_count_of_two_stops_it_and_reverts()
    {
        var lamp = Lamp();
        var tint = Tint(LoopMode.PingPong, 1f, revert: true, loops: 2);
        var run = tint.Run(With(lamp.GameObject));

        // 64 frames finish the forward leg at white. 16 frames back give 1 - 16/64 = 0.75, and 47
        // more make 63 back, leaving 1/64. The 128th frame ends the second leg, so the count of 2
        // stops the run and the revert leaves Start instead of black.
        Frames(64);
        Assert.Equal(Color.White, lamp.Color);
        Frames(16);
        Grey(0.75f, lamp.Color);
        Frames(47);
        Grey(Frame, lamp.Color);
        Assert.False(run.called);

        Frames(1);
        Assert.True(run.called);
        Assert.Equal(Start, lamp.Color);
    }

    [Theory]
    [InlineData(LoopMode.Loop, 0)]
    [InlineData(LoopMode.PingPong, -3)]
    public void A_loop_count_of_zero_or_less_never_stops_by_itself(LoopMode mode, int loops)
    {
        var lamp = Lamp();
        var tint = Tint(mode, 0.25f, loops: loops);
        tint.Run(With(lamp.GameObject));

        // 3 seconds at 0.25 seconds a leg make 12 legs, and the action must still be running.
        Frames(64 * 3);

        Assert.True(tint.IsRunning);
    }

    [Fact]
    public void Running_again_records_nothing_new_and_an_object_met_twice_is_recorded_once()
    {
        var lamp = Lamp();
        var other = Lamp("Other");
        var tint = Tint(LoopMode.Loop, 1f, revert: true);

        var run = tint.Run(With(lamp.GameObject, lamp.GameObject));
        Frames(8);
        // While the action runs, Run hands back the current run and ignores the new targets, so
        // the other lamp is neither recorded nor coloured.
        Assert.Same(run, tint.Run(With(other.GameObject)));

        Assert.Single(tint.originalComponents!);
        Assert.Equal(Start, other.Color);
        tint.Stop();
        Assert.Equal(Start, lamp.Color);
    }

    [Fact]
    public void Disabling_the_action_stops_it_and_reverts()
    {
        var lamp = Lamp();
        var tint = Tint(LoopMode.Loop, 1f, revert: true);
        var run = tint.Run(With(lamp.GameObject));
        Frames(10);

        // There is no Stop call here: switching the component off must itself end the run, mark it
        // as called and restore the colour.
        tint.Enabled = false;

        Assert.True(run.called);
        Assert.Equal(Start, lamp.Color);
    }

    public static TheoryData<string> Kinds => new() { "sprite", "text", "image", "light", "material" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_colours_its_own_component_and_skips_objects_without_one(string kind)
    {
        var go = new GameObject("Coloured");
        Func<Color> read;
        VUKAction action;
        // Each arm prepares one component in the Start colour, a reader for that colour and the
        // matching action. A new kind needs both a name in Kinds and an arm here, since an unknown
        // name falls to the material arm.
        switch (kind)
        {
            case "sprite":
                var sprite = go.AddComponent<SpriteRenderer>();
                sprite.Color = Start;
                read = () => sprite.Color;
                action = Make<SetSpriteColorAction>();
                break;
            case "text":
                var text = go.AddComponent<Text>();
                text.Color = Start;
                read = () => text.Color;
                action = Make<SetTextColorAction>();
                break;
            case "image":
                var image = go.AddComponent<Image>();
                image.Color = Start;
                read = () => image.Color;
                action = Make<SetImageColorAction>();
                break;
            case "light":
                var light = go.AddComponent<Light>();
                light.Color = Start;
                read = () => light.Color;
                action = Make<SetLightColorAction>();
                break;
            default:
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = new Material { Color = Start };
                // Looks Material up at each call, because the action colours the renderer's own
                // copy while the asset assigned above keeps its colour.
                read = () => renderer.Material!.Color;
                action = Make<SetMaterialColorAction>();
                break;
        }
        // The variable has the base type, so the fields are found by name on the concrete type.
        // Renaming one still compiles but makes this test fail with a null reference.
        var field = action.GetType().GetField("revertOnStop")!;
        field.SetValue(action, true);
        // Mode and duration stay as created, and the check after Run relies on those defaults
        // giving the end colour at once.
        action.GetType().GetField("gradient")!.SetValue(action, BlackToWhite());
        using var log = EngineLog.Capture();

        // Plain has no colourable component and must be skipped without a log entry.
        action.Run(With(go, new GameObject("Plain")));
        Assert.Equal(Color.White, read());
        action.Stop();

        Assert.Equal(Start, read());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_material_colour_changes_the_renderer_s_own_copy_and_not_the_shared_asset()
    {
        var asset = new Material { Color = Start };
        var first = new GameObject("First").AddComponent<MeshRenderer>();
        var second = new GameObject("Second").AddComponent<MeshRenderer>();
        first.SharedMaterial = asset;
        second.SharedMaterial = asset;
        // This renderer has no material, and the run must leave it without one.
        var bare = new GameObject("Bare").AddComponent<MeshRenderer>();
        var tint = Make<SetMaterialColorAction>();
        tint.gradient = BlackToWhite();

        tint.Run(With(first.GameObject, bare.GameObject));

        Assert.Equal(Color.White, first.Material!.Color);
        // The coloured renderer now refers to its own copy, while the second one still shares the
        // unchanged asset.
        Assert.NotSame(asset, first.SharedMaterial);
        Assert.Equal(Start, asset.Color);
        Assert.Same(asset, second.SharedMaterial);
        Assert.Null(bare.SharedMaterial);
    }

    [Fact]
    public void Without_a_target_the_check_warns()
    {
        var tint = Make<SetSpriteColorAction>();
        tint.target = new VUKTarget(VUKTargetType.None);

        var results = tint.Validate().Select(r => r.type + " " + r.name + ": " + r.message);

        Assert.Equal(new[] { "Warning target: No target is specified, so this will do nothing." }, results);
    }
}
