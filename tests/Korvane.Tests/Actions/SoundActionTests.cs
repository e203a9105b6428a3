/*
 * Checks the actions that play and stop sounds and that ramp a source's volume or pitch, or the
 * volume of the whole game. A test builds speakers and an action, calls Run, steps the engine with
 * Frames, and reads the AudioSource or AudioListener between steps. Expected values rest on 64
 * frames to the second, so 32 frames take a one-second ramp halfway. Volume and pitch ramps share
 * their tests through a "kind" string that Ramp and Setting translate. The validation cases at the
 * end pair a name in Checks with the action that Checked builds for it.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

public class SoundActionTests
{
    /// <summary>
    /// Runs before each test case. The game volume is static, and the test of its ramp expects to
    /// start from 1.
    /// </summary>
    public SoundActionTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>
    /// At 1000 samples a second the sample count equals the length in milliseconds: 0.25 seconds
    /// gives 250 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    private static AudioSource Speaker(string name, float volume = 1f, float pitch = 1f, AudioClip? clip = null)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        // Keeps the source silent until the action or the test starts it, so IsPlaying shows the
        // effect of the code under test.
        source.PlayOnAwake = false;
        // The default clip lasts 10 seconds, or 640 frames, well beyond the few frames most tests
        // step through.
        source.Clip = clip ?? Clip(10f);
        source.Volume = volume;
        source.Pitch = pitch;
        return source;
    }

    [Fact]
    public void Playing_adds_a_source_where_missing_and_sets_each_value_read_for_each_target()
    {
        // Has no AudioSource at first; the one read after the run was added by the action.
        var bare = new GameObject("Bare");
        var owned = Speaker("Owned", clip: Clip(3f, "own"));
        var play = Make<PlaySoundAction>();
        var clip = Clip(0.5f, "chime");
        play.clip = new AudioClipValue(clip);
        // Counts how often it is read, to show that the volume is evaluated per target and not
        // once for the run.
        var volume = new CountedFloat(0.4f);
        play.volume = volume;
        play.pitch = new FloatValue(1.5f);
        play.reverb = new FloatValue(0.2f);
        play.stereoPan = new FloatValue(-0.5f);

        play.Run(With(bare, owned.GameObject));

        var added = bare.GetComponent<AudioSource>()!;
        foreach (var source in new[] { added, owned })
        {
            Assert.Same(clip, source.Clip);
            Assert.True(source.IsPlaying);
            Assert.Equal((0.4f, 1.5f, 0.2f, -0.5f, false), (source.Volume, source.Pitch, source.ReverbZoneMix, source.PanStereo, source.Loop));
        }
        // Two targets, two reads. Reading the value once up front would give both sources the same
        // result even where the value varies from read to read.
        Assert.Equal(2, volume.reads);
    }

    [Fact]
    public void Without_a_clip_each_source_plays_its_own_and_the_longest_clip_sets_how_long_the_action_runs()
    {
        var shortOne = Speaker("Short", clip: Clip(0.25f, "short"));
        var longOne = Speaker("Long", clip: Clip(1f, "long"));
        var play = Make<PlaySoundAction>();

        play.Run(With(shortOne.GameObject, longOne.GameObject));
        Assert.Equal("long", longOne.Clip!.Name);
        // 48 frames are 0.75 seconds: past the end of the short clip, before the end of the long
        // one. The 20 frames that follow bring the total to 68, a little past the 64 of the
        // one-second clip.
        Frames(48);
        Assert.True(play.IsRunning);
        Frames(20);
        Assert.False(play.IsRunning);
    }

    [Fact]
    public void A_source_with_no_clip_counts_as_length_zero()
    {
        var silent = new GameObject("Silent");
        var play = Make<PlaySoundAction>();

        // The added source has no clip to measure, so the action has nothing to wait for and ends
        // within two frames, but the source stays on the object.
        play.Run(With(silent));
        Frames(2);

        Assert.False(play.IsRunning);
        Assert.NotNull(silent.GetComponent<AudioSource>());
    }

    [Fact]
    public void Keep_playing_after_stop_ends_the_action_at_once_and_the_sound_plays_on()
    {
        var speaker = Speaker("Speaker");
        var play = Make<PlaySoundAction>();
        play.keepPlayingAfterStop = new BoolValue(true);

        var run = play.Run(With(speaker.GameObject));

        // The speaker has a 10-second clip, yet the run is already called here: the option cuts
        // the action loose from the length of the sound.
        Assert.True(run.called);
        Assert.False(play.IsRunning);
        Frames(10);
        Assert.True(speaker.IsPlaying);
    }

    [Fact]
    public void A_looping_sound_runs_until_stopped_and_the_stop_silences_the_sources_it_started_that_remain()
    {
        var kept = Speaker("Kept");
        var gone = Speaker("Gone");
        var play = Make<PlaySoundAction>();
        play.loop = new BoolValue(true);

        play.Run(With(kept.GameObject, gone.GameObject));
        // Ten seconds, the full length of the default clip, so an action that only waited for the
        // clip would be ending here.
        Frames(640);
        Assert.True(play.IsRunning);
        Assert.True(kept.IsPlaying);
        Assert.True(kept.Loop);
        // One of the started sources disappears while the action still runs, so the stop has to
        // get past it and still silence the other.
        EngineObject.Destroy(gone.GameObject);
        Frames(1);

        Assert.True(play.Stop());
        Assert.False(kept.IsPlaying);
        // The task notices the stop at its next half-second check and ends.
        Frames(33);
        // 33 frames are one more than the 32 that make up half a second, so at least one check has
        // come round by now.
        Assert.True(play.StoredAction!.IsDone);
    }

    [Fact]
    public void Make_sound_reaches_every_event_manager_of_each_target_in_component_order_with_the_action_as_data()
    {
        var target = new GameObject("Pad");
        var heard = new List<string>();
        // Two managers on one object, both subscribed to the same event. The order of the heard
        // list therefore proves component order, and "Pad" shows that each event's context is
        // owned by the target, not by the action's object.
        var plain = target.AddComponent<VUKEventManager>();
        var derived = target.AddComponent<ObjectHolder>();
        plain.Subscribe("OnMakeSound", e => heard.Add("plain " + (e.data is PlaySoundAction) + " " + e.context?.owner?.Name));
        derived.Subscribe("OnMakeSound", e => heard.Add("derived " + (e.data is PlaySoundAction) + " " + e.context?.owner?.Name));
        var play = Make<PlaySoundAction>();
        play.clip = new AudioClipValue(Clip(0.1f));

        play.Run(With(target));

        Assert.Equal(new[] { "plain True Pad", "derived True Pad" }, heard);
    }

    [Fact]
    public void Stopping_sounds_stops_the_first_source_of_each_target_and_skips_the_rest()
    {
        var speaker = Speaker("Speaker");
        // Started by the test, so there is something to stop. The bare object has no source, and
        // the run must pass over it and still complete.
        speaker.Play();
        var bare = new GameObject("Bare");
        var stop = Make<StopSoundAction>();

        var run = stop.Run(With(speaker.GameObject, bare));

        Assert.True(run.called);
        Assert.False(speaker.IsPlaying);
    }

    public static TheoryData<string> Ramps => new() { "volume", "pitch" };

    /// <summary>
    /// Only the goal field differs between the two kinds; duration and revertOnStop come from the
    /// shared base class. Any kind other than "volume" yields a pitch ramp.
    /// </summary>
    private static SoundRampAction Ramp(string kind, float goal, float seconds, bool revert = false)
    {
        SoundRampAction ramp = kind == "volume"
            ? Set(Make<SetSoundVolumeAction>(), a => a.volume = new FloatValue(goal))
            : Set(Make<SetSoundPitchAction>(), a => a.pitch = new FloatValue(goal));
        ramp.duration = new FloatValue(seconds);
        ramp.revertOnStop = revert;
        return ramp;
    }

    /// <summary>
    /// Changes the action and returns it, so it can be set up within an expression. T keeps the
    /// concrete type, which lets the lambda reach fields such as volume that the base class lacks.
    /// </summary>
    private static T Set<T>(T action, Action<T> change)
    {
        change(action);
        return action;
    }

    private static float Setting(string kind, AudioSource source) => kind == "volume" ? source.Volume : source.Pitch;

    [Theory]
    [MemberData(nameof(Ramps))]
    public void A_ramp_writes_the_goal_at_once_then_eases_from_the_recorded_value(string kind)
    {
        var source = Speaker("Speaker", volume: 0.2f, pitch: 0.2f);
        var ramp = Ramp(kind, 0.6f, 1f);

        ramp.Run(With(source.GameObject));
        // Read before any frame: the goal is written during Run itself. The easing then starts
        // from the recorded 0.2, so the value drops back on the first frame.
        Assert.Equal(0.6f, Setting(kind, source));
        Frames(1);
        // One frame is 1/64 of the way from 0.2 to 0.6, about 0.2063. After 32 frames it is 0.4,
        // and after 64 it reaches 0.6 and the ramp ends.
        Assert.Equal(0.2f + 0.4f / 64f, Setting(kind, source), 4);
        Frames(31);
        Assert.Equal(0.4f, Setting(kind, source), 4);
        Frames(32);
        Assert.Equal(0.6f, Setting(kind, source), 4);
        Assert.False(ramp.IsRunning);
    }

    [Theory]
    [MemberData(nameof(Ramps))]
    public void A_ramp_of_no_duration_or_with_no_source_ends_within_its_run(string kind)
    {
        var source = Speaker("Speaker", volume: 0.2f, pitch: 0.2f);
        var instant = Ramp(kind, 0.7f, 0f);
        Assert.True(instant.Run(With(source.GameObject)).called);
        Assert.Equal(0.7f, Setting(kind, source));

        // The duration is a full second, but with no source to change the action doesn't wait for
        // it.
        var empty = Ramp(kind, 0.7f, 1f);
        Assert.True(empty.Run(With(new GameObject("Bare"))).called);
    }

    [Theory]
    [MemberData(nameof(Ramps))]
    public void A_ramp_follows_the_own_constant_of_its_duration_not_a_variable(string kind)
    {
        var source = Speaker("Speaker", volume: 0f, pitch: 0f);
        var ramp = Ramp(kind, 1f, 0f);
        // Replaces the zero passed to Ramp. The duration names the variable "Seconds", yet the
        // ramp uses its own 0.5: 16 frames are half of that, and 32 finish it.
        ramp.duration = new FloatValue(VUKTargetType.Global) { referenceName = "Seconds", value = 0.5f };

        ramp.Run(With(source.GameObject));
        Frames(16);
        Assert.Equal(0.5f, Setting(kind, source), 4);
        Frames(16);
        Assert.False(ramp.IsRunning);
    }

    [Theory]
    [MemberData(nameof(Ramps))]
    public void A_reverting_ramp_left_to_its_end_puts_the_recorded_values_back(string kind)
    {
        var source = Speaker("Speaker", volume: 0.3f, pitch: 0.3f);
        var ramp = Ramp(kind, 0.9f, 0.25f, revert: true);

        ramp.Run(With(source.GameObject));
        // A quarter second is 16 frames; one more lets the ramp finish. The recorded 0.3 then
        // comes back exactly, and the goal of 0.9 doesn't stay, even though nobody called Stop.
        Frames(17);

        Assert.False(ramp.IsRunning);
        Assert.Equal(0.3f, Setting(kind, source));
    }

    [Theory]
    [InlineData("volume", true, 0.3f)]
    [InlineData("volume", false, 0.9f)]
    [InlineData("pitch", true, 0.3f)]
    [InlineData("pitch", false, 0.9f)]
    public void A_ramp_stopped_from_outside_keeps_its_revert_or_ends_on_the_goal(string kind, bool revert, float expected)
    {
        var source = Speaker("Speaker", volume: 0.3f, pitch: 0.3f);
        var gone = Speaker("Gone", volume: 0.3f, pitch: 0.3f);
        var ramp = Ramp(kind, 0.9f, 1f, revert);
        ramp.Run(With(source.GameObject, gone.GameObject));
        // After 8 of 64 frames the eased value would be 0.375. That is neither 0.3 nor 0.9, so a
        // ramp that merely froze on Stop would fail both cases.
        Frames(8);
        EngineObject.Destroy(gone.GameObject);

        Assert.True(ramp.Stop());
        Frames(3);

        Assert.Equal(expected, Setting(kind, source), 4);
    }

    [Fact]
    public void The_game_volume_ramps_along_its_curve_and_reverts_when_asked()
    {
        var ramp = Make<SetGameVolumeAction>();
        ramp.volume = new FloatValue(0.2f);
        ramp.duration = new FloatValue(0.5f);
        // The curve rises from 0 to 2, so the goal is reached at half the duration.
        ramp.durationCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f);

        ramp.Run(new VUKContext());
        // Unlike the ramps on a source, this one doesn't write its goal during Run; the volume is
        // still 1 until a frame passes.
        Assert.Equal(1f, AudioListener.Volume);
        Frames(8);
        // The curve doubles the fraction, then it is clamped to 1.
        Assert.Equal(0.6f, AudioListener.Volume, 4);
        Frames(8);
        // 16 of 32 frames give a fraction of 0.5, doubled to 1, so the volume is already 0.2. The
        // action still lasts the full half second, which the next 20 frames cover.
        Assert.Equal(0.2f, AudioListener.Volume, 4);
        Frames(20);
        Assert.Equal(0.2f, AudioListener.Volume, 4);
        Assert.False(ramp.IsRunning);

        var back = Make<SetGameVolumeAction>();
        back.volume = new FloatValue(1f);
        back.duration = new FloatValue(1f);
        back.revertOnStop = true;
        back.Run(new VUKContext());
        // A quarter of the way up from 0.2 towards 1, so the stop has a change to undo.
        Frames(16);
        Assert.True(back.IsRunning);
        Assert.True(back.Stop());
        Frames(2);
        Assert.Equal(0.2f, AudioListener.Volume, 4);
    }

    [Fact]
    public void The_game_volume_jumps_without_a_duration_and_an_outside_stop_ends_a_ramp_where_it_is()
    {
        var jump = Make<SetGameVolumeAction>();
        jump.volume = new FloatValue(0.5f);
        Assert.True(jump.Run(new VUKContext()).called);
        Assert.Equal(0.5f, AudioListener.Volume);

        var ramp = Make<SetGameVolumeAction>();
        ramp.volume = new FloatValue(1f);
        ramp.duration = new FloatValue(1f);
        ramp.Run(new VUKContext());
        Frames(32);
        ramp.Stop();
        Frames(4);
        // Halfway from 0.5 to 1. A stop without revert leaves the game volume where it was,
        // whereas a ramp on a source jumps to its goal.
        Assert.Equal(0.75f, AudioListener.Volume, 4);
    }

    /// <summary>
    /// Each entry pairs a case name with the messages expected for it, with "|" between results.
    /// The names must match the arms of Checked exactly, since one it doesn't know falls through to
    /// the game volume case.
    /// </summary>
    public static TheoryData<string, string> Checks => new()
    {
        { "play without clip", "Warning clip: No clip is specified, so the clip attatched to the Audio Source on the target will play instead." },
        { "play with referenced clip", "" },
        { "stop without target", "Warning target: No target is specified, nothing will happen." },
        { "volume without target, too loud", "Warning target: No targets are specified, nothing will happen.|Warning volume: Volume value must be between 0.0f and 1.0f" },
        { "volume referenced but own value out of range", "Warning volume: Volume value must be between 0.0f and 1.0f" },
        { "pitch without target, too high", "Warning target: No target is specified, so nothing will happen.|Warning pitch: Pitch value must be between -3 and 3." },
        { "pitch at its limit", "" },
        { "game volume negative", "Warning volume: Volume value must be between 0.0f and 1.0f" },
    };

    /// <summary>
    /// The last arm stands for "game volume negative". The referenced volume case shows that the
    /// value's own constant is range-checked even when a variable is named, and the pitch of -3
    /// shows that the limit itself is allowed.
    /// </summary>
    private static VUKAction Checked(string name) => name switch
    {
        "play without clip" => Make<PlaySoundAction>(),
        "play with referenced clip" => Set(Make<PlaySoundAction>(), a => a.clip = new AudioClipValue(VUKTargetType.Global) { referenceName = "Chime" }),
        "stop without target" => Set(Make<StopSoundAction>(), a => a.target = new VUKTarget(VUKTargetType.None)),
        "volume without target, too loud" => Set(Make<SetSoundVolumeAction>(), a => (a.target, a.volume) = (new VUKTarget(VUKTargetType.None), new FloatValue(1.5f))),
        "volume referenced but own value out of range" =>
            Set(Make<SetSoundVolumeAction>(), a => a.volume = new FloatValue(VUKTargetType.Global) { referenceName = "Loud", value = -0.1f }),
        "pitch without target, too high" => Set(Make<SetSoundPitchAction>(), a => (a.target, a.pitch) = (new VUKTarget(VUKTargetType.None), new FloatValue(3.5f))),
        "pitch at its limit" => Set(Make<SetSoundPitchAction>(), a => a.pitch = new FloatValue(-3f)),
        _ => Set(Make<SetGameVolumeAction>(), a => a.volume = new FloatValue(-1f)),
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Each_check_reports_its_message_under_its_field(string name, string expected)
    {
        var results = Checked(name).Validate().Select(r => r.type + " " + r.name + ": " + r.message);

        // An expected text of length zero means no results. It needs its own branch because Split
        // would return one empty string for it, not an empty array.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), results);
    }
}
