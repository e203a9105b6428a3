/*
 * Checks the play-clip and stop-music actions against a real audio service, from running the
 * action to the source returning to the pool. Action builds a configured action under a runner
 * object, audio.Start supplies the host with its service, and the static Run of AudioFixture moves
 * game time forward, which is separate from the Run method of an action. An action completes at
 * once while its sound goes on, so the tests advance the clock before they look at endings and
 * fades. The last tests cover a missing host and validation.
 */
using Korvane.Audio;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Audio.AudioFixture;

namespace Korvane.Tests.Audio;

public sealed class AudioActionTests : IDisposable
{
    /// <summary>
    /// Constructing the fixture resets the engine and sets up a private preferences file and mixer,
    /// so it is needed even in tests that never call Start.
    /// </summary>
    private readonly AudioFixture audio = new();

    public void Dispose() => audio.Dispose();

    /// <summary>
    /// Puts the action on a child of a new runner object and configures it before it is returned.
    /// In the parameter list Action is the System delegate, since a method name is not considered
    /// where a type is expected.
    /// </summary>
    private static T Action<T>(Action<T>? configure = null) where T : VUKAction
    {
        var runner = new GameObject("Runner");
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(runner.Transform, false);
        var action = child.AddComponent<T>();
        configure?.Invoke(action);
        return action;
    }

    [Fact]
    public void A_clip_for_the_player_follows_the_player_object_and_returns_when_it_ends_while_the_action_is_over_at_once()
    {
        var service = audio.Start();
        var player = new GameObject("Player") { Tag = "Player" };
        var play = Action<PlayAudioClipAction>(a =>
        {
            a.audioClip = new AudioClipValue(Clip(0.5f, "coin"));
            a.audioMixerGroup = new AudioMixerGroupValue(audio.Group("SFX"));
            a.target = new VUKTarget(VUKTargetType.Player);
        });

        // The result is already complete here although the half-second clip has only begun, so
        // whatever follows the action does not wait for the sound.
        Assert.True(play.Run(new VUKContext()).called);

        var sound = service.ActiveAudioPlayers.Single();
        Assert.Same(player.Transform, sound.Player!.Transform.Parent);
        Assert.Same(audio.Group("SFX"), sound.Player.OutputAudioMixerGroup);
        Assert.Same(play.audioSourceOptions, sound.AudioOptions);
        // The clip lasts 0.5 s, so 0.6 s leaves a few frames of 1/64 s for the service to notice
        // the end and take the source back.
        Run(0.6);
        Assert.Empty(service.ActiveAudioPlayers);
        // The pool counts idle sources, so ten means the borrowed one is back.
        Assert.Equal(10, service.Pool!.Count);
    }

    [Fact]
    public void With_no_target_one_flat_sound_plays_and_with_several_targets_one_follows_each_sharing_the_options()
    {
        var service = audio.Start();
        var flat = Action<PlayAudioClipAction>(a => a.audioClip = new AudioClipValue(Clip(1f)));
        flat.Run(new VUKContext());
        // A sound without a target stays under the pool's own holder instead of being attached to
        // an object.
        Assert.Same(service.Pool!.PoolerTransform, service.ActiveAudioPlayers.Single().Player!.Transform.Parent);

        var a = new GameObject("A");
        var b = new GameObject("B");
        var each = Action<PlayAudioClipAction>(p =>
        {
            p.audioClip = new AudioClipValue(Clip(1f));
            p.target = new VUKTarget(VUKTargetType.Targeted);
        });
        each.Run(new VUKContext(null, new[] { a, b }));

        // No time has passed since the flat sound started, so it is still first in the list and
        // has to be skipped. The remaining players keep the order of the targets in the context.
        var followers = service.ActiveAudioPlayers.Skip(1).ToList();
        Assert.Equal(new[] { a.Transform, b.Transform }, followers.Select(p => p.PlayFrom));
        // All followers refer to one options instance, so a change to the action's options object
        // is seen through each of them.
        Assert.All(followers, p => Assert.Same(each.audioSourceOptions, p.AudioOptions));
    }

    [Fact]
    public void A_music_clip_cross_fades_and_ignores_the_target()
    {
        var service = audio.Start();
        var music = Action<PlayAudioClipAction>(a =>
        {
            a.audioClip = new AudioClipValue(Clip(60f, "theme"));
            a.isMusic = new BoolValue(true);
            // No object tagged Player exists in this test, so a lookup of the target would find
            // nothing. The music must start regardless.
            a.target = new VUKTarget(VUKTargetType.Player);
        });

        music.Run(new VUKContext());
        Run(0.75);

        Assert.Empty(service.ActiveAudioPlayers);
        var source = service.ActiveMusicPlayers.Single().Player!;
        Assert.Equal("theme", source.Clip!.Name);
        // Halfway through a fade of about 1.5 s the volume is near 0.5. The range leaves room for
        // a few frames either way.
        Assert.InRange(source.Volume, 0.45f, 0.6f);
    }

    /// <summary>
    /// For music, a missing clip is a request for silence: the old piece fades out and one player
    /// without sound remains. For a sound it is no request at all, so the old music plays on.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, true)]
    public void Without_a_clip_music_fades_to_a_silent_player_and_a_sound_does_nothing(bool isMusic, int musicAfter, bool oldStillPlays)
    {
        var service = audio.Start();
        service.PlayMusic(Clip(60f, "old"));
        Run(2);
        var old = service.ActiveMusicPlayers.Single().Player!;
        var empty = Action<PlayAudioClipAction>(a => a.isMusic = new BoolValue(isMusic));

        empty.Run(new VUKContext());
        Run(2);

        Assert.Equal(oldStillPlays, old.IsPlaying);
        Assert.Empty(service.ActiveAudioPlayers);
        Assert.Single(service.ActiveMusicPlayers);
        // Counts the music players that really sound. The silent player is still in the list,
        // which is why the line above finds one player in both cases.
        Assert.Equal(musicAfter, service.ActiveMusicPlayers.Count(p => p.Player!.IsPlaying));
    }

    [Fact]
    public void Stop_music_fades_the_music_out_and_with_none_playing_nothing_happens()
    {
        var service = audio.Start();
        var stop = Action<StopBackgroundMusicAction>();
        // Run must complete normally even with nothing to stop.
        Assert.True(stop.Run(new VUKContext()).called);

        service.PlayMusic(Clip(60f));
        // Two seconds outlast the fade, so the stop below starts from full volume, and the second
        // wait covers the fade out.
        Run(2);
        stop.Run(new VUKContext());
        Run(2);
        Assert.Empty(service.ActiveMusicPlayers);
        Assert.Equal(10, service.Pool!.Count);
    }

    [Fact]
    public void Both_actions_are_silent_without_a_host()
    {
        var log = new List<LogEntry>();
        // The log is static, so the observer is removed in the finally block even when an
        // assertion fails. Both log.Add expressions give equal delegates because they name the
        // same method on the same list.
        EngineLog.AddObserver(log.Add);
        try
        {
            var play = Action<PlayAudioClipAction>(a => a.audioClip = new AudioClipValue(Clip(1f)));
            Assert.True(play.Run(new VUKContext()).called);
            Assert.True(Action<StopBackgroundMusicAction>().Run(new VUKContext()).called);
            Assert.Empty(log);
        }
        finally
        {
            EngineLog.RemoveObserver(log.Add);
        }
    }

    /// <summary>
    /// An expected text of "" stands for no results at all. Warnings would fail the test too, since
    /// the results are not filtered by type.
    /// </summary>
    [Theory]
    [InlineData("empty", "Error AudioClip: Audio Clip must not be empty.")]
    [InlineData("clip", "")]
    [InlineData("reference", "")]
    public void The_play_check_asks_for_a_clip_unless_one_is_referred_to(string clip, string expected)
    {
        var play = Action<PlayAudioClipAction>(a => a.audioClip = clip switch
        {
            "clip" => new AudioClipValue(Clip(1f)),
            "reference" => new AudioClipValue(VUKTargetType.Global) { referenceName = "Chime" },
            _ => new AudioClipValue(),
        });

        var results = play.Validate().Select(r => r.type + " " + r.name + ": " + r.message);

        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, results);
    }
}
