/*
 * Checks the audio service over whole plays: volumes and their storage, pooled sources,
 * cross-fades, mute, and the ways a play can end. Each test gets a started service from
 * AudioFixture, plays something, moves game time forward with the static Run and then inspects
 * players, sources and pool. The service finishes clips and fades as frames pass, so the waits are
 * chosen slightly longer than the event under test. Idle sources are read from the pool's Count
 * and borrowed ones from ActiveElements. Errors logged during a test are gathered in a list.
 */
using System.Numerics;
using Korvane.Audio;
using Korvane.Engine;
using Korvane.VUK;
using static Korvane.Tests.Audio.AudioFixture;

namespace Korvane.Tests.Audio;

public sealed class AudioServiceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine has been reset by the time
    /// the log observer is added.
    /// </summary>
    private readonly AudioFixture audio = new();

    private readonly List<string> errors = new();

    public AudioServiceTests() => EngineLog.AddObserver(NoteError);

    /// <summary>
    /// The observer goes first, so nothing logged while the fixture tears down ends up in the list.
    /// </summary>
    public void Dispose()
    {
        EngineLog.RemoveObserver(NoteError);
        audio.Dispose();
    }

    /// <summary>
    /// Keeps messages of severity Error and above, so warnings do not disturb a test that compares
    /// the list exactly.
    /// </summary>
    private void NoteError(LogEntry entry)
    {
        if (entry.Severity >= LogSeverity.Error) errors.Add(entry.Message);
    }

    [Fact]
    public void A_quarter_second_after_start_the_stored_volumes_reach_the_mixer_with_full_volume_as_default()
    {
        // Stored before the service starts, so that the delayed restore has a value to find. The
        // other two volumes are left unset and fall back to 1.
        Preferences.SetFloat("VOVolume", 0.5f);
        var service = audio.Start();

        Run(0.2);
        // Zero is the level the fixture gave the exposed parameters, so the restore has not
        // touched the mixer at 0.2 s. The next 0.1 s takes the clock past the quarter second.
        Assert.Equal(0f, audio.Level("Music"));
        Assert.Equal(0f, audio.Level("VO"));

        Run(0.1);
        Assert.Equal(-5f, audio.Level("Music"));
        Assert.Equal(-5f, audio.Level("SFX"));
        Assert.Equal(AudioService.MixerLevel(0.5f), audio.Level("VO"));
        Assert.Equal((1f, 1f, 0.5f), (service.MusicVolume, service.FXVolume, service.VOVolume));
        // The restore also writes the defaults, so volumes that were not stored before are stored
        // afterwards.
        Assert.Equal(1f, Preferences.GetFloat("MusicVolume"));
        Assert.Equal(1f, Preferences.GetFloat("SFXVolume"));
    }

    [Fact]
    public void Before_the_restore_the_volumes_read_as_stored_so_writing_a_read_value_back_keeps_the_saved_volume()
    {
        Preferences.SetFloat("MusicVolume", 0.3f);
        var service = audio.Start();

        Assert.Equal((0.3f, 1f, 1f), (service.MusicVolume, service.FXVolume, service.VOVolume));
        // A settings screen may read a volume and write it back before the restore has run. If the
        // getter gave the default of 1 at this point, this line would overwrite the saved 0.3.
        service.MusicVolume = service.MusicVolume;
        Run(0.3);
        Assert.Equal(0.3f, Preferences.GetFloat("MusicVolume"));
        Assert.Equal(AudioService.MixerLevel(0.3f), audio.Level("Music"));
    }

    /// <summary>
    /// The rows fit a level of 20 times the natural logarithm of the volume, minus 5. For 0.5 that
    /// is 20 * -0.693147 - 5 = -18.8629, and full volume gives -5 because the logarithm of 1 is 0.
    /// </summary>
    [Theory]
    [InlineData(1f, -5f)]
    [InlineData(0.5f, -18.8629f)]
    [InlineData(0.1f, -51.0517f)]
    public void A_group_volume_becomes_a_mixer_level_and_a_preference(float volume, float level)
    {
        var service = audio.Start();
        service.MusicVolume = volume;
        service.FXVolume = volume;

        Assert.Equal(level, audio.Level("Music"), 3);
        Assert.Equal(level, audio.Level("SFX"), 3);
        Assert.Equal(volume, Preferences.GetFloat("MusicVolume"));
        Assert.Equal(volume, Preferences.GetFloat("SFXVolume"));
        Assert.Equal(volume, service.MusicVolume);
    }

    [Fact]
    public void Volume_zero_silences_its_group_and_later_volumes_bring_it_back()
    {
        var service = audio.Start();
        service.MusicVolume = 0.5f;
        service.MusicVolume = 0f;

        // The logarithm of zero is minus infinity, which the mixer must accept as a level and turn
        // into an effective volume of exactly 0.
        Assert.Equal(float.NegativeInfinity, audio.Level("Music"));
        Assert.Equal(0f, audio.Group("Music").EffectiveVolume);
        // The fallback of 1 proves that the zero was really stored, since a missing entry would
        // read as 1.
        Assert.Equal(0f, Preferences.GetFloat("MusicVolume", 1f));

        service.MusicVolume = 1f;
        // Full volume sits at -5 dB, and 10 to the power of -5/20 is about 0.562. The group
        // therefore recovers from minus infinity, but to that factor and not to 1.
        Assert.Equal(MathF.Pow(10f, -0.25f), audio.Group("Music").EffectiveVolume, 4);
    }

    [Fact]
    public void Without_a_mixer_volumes_keep_the_value_and_the_preference()
    {
        var service = audio.Start(s => s.mixer = null);
        service.VOVolume = 0.25f;
        Assert.Equal(0.25f, service.VOVolume);
        Assert.Equal(0.25f, Preferences.GetFloat("VOVolume"));
    }

    [Fact]
    public void Eleven_sounds_at_once_grow_the_pool_to_eleven_and_all_eleven_come_back()
    {
        var service = audio.Start();
        var pool = service.Pool!;
        Assert.Equal(10, pool.Count);

        // The clips last from 0.5 to 0.6 s, so all eleven overlap and the ten sources made at the
        // start are not enough. The wait of one second below outlasts the longest.
        var players = Enumerable.Range(0, 11).Select(i => service.PlayClip(Clip(0.5f + i * 0.01f))).ToList();

        Assert.Equal(11, pool.SizeLimit);
        Assert.Equal(11, pool.ActiveElements);
        // Eleven distinct sources show that the pool grew instead of taking one away from a sound
        // still playing.
        Assert.Equal(11, players.Select(p => p.Player).Distinct().Count());
        Assert.All(players, p => Assert.True(p.Player!.IsPlaying));
        Assert.Equal(11, service.ActiveAudioPlayers.Count);

        Run(1);
        Assert.Equal(11, pool.Count);
        Assert.Equal(0, pool.ActiveElements);
        Assert.Empty(service.ActiveAudioPlayers);
        Assert.All(players, p => Assert.Null(p.Player));
        // The extra source is kept: the limit stays at eleven and the holder has eleven children.
        Assert.Equal(11, pool.PoolerTransform.ChildCount);
    }

    [Fact]
    public void A_player_that_still_plays_gets_no_second_source_and_plays_on()
    {
        var service = audio.Start();
        var player = service.PlayClip(Clip(1f));
        var source = player.Player!;
        Run(0.5);

        // Playing a player that already holds a source must change nothing. A second source would
        // leave the first without an owner, and a restart would put the time back to 0 instead of
        // about 0.5.
        service.PlayClip(player);

        Assert.Same(source, player.Player);
        Assert.Equal(1, service.Pool!.ActiveElements);
        Assert.InRange(source.Time, 0.45f, 0.55f);
        // Brings the total to 1.1 s, just past the end of the one-second clip counted from the
        // first play.
        Run(0.6);
        Assert.Null(player.Player);
        Assert.Equal(0, service.Pool.ActiveElements);
    }

    [Fact]
    public void A_play_completes_its_deferred_with_the_player_when_the_clip_ends()
    {
        var service = audio.Start();
        var player = service.PlayClip(Clip(0.5f));
        object? done = null;
        // The callback is added while the play runs, because the player drops its deferred once
        // the play is over, as the last line shows.
        player.PlayDeferred!.AddCallback((r, _) => done = r);

        Run(0.25);
        Assert.Null(done);
        Run(0.5);
        Assert.Same(player, done);
        Assert.Null(player.PlayDeferred);
    }

    [Fact]
    public void Stopping_a_clip_returns_its_source_at_once_and_completes_the_play()
    {
        var service = audio.Start();
        var player = service.PlayClip(Clip(5f));
        // Taken before the stop, which sets the player's source to null.
        var source = player.Player!;
        object? done = null;
        player.PlayDeferred!.AddCallback((r, _) => done = r);

        service.StopClip(player);

        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        Assert.False(source.GameObject.ActiveSelf);
        Assert.Null(player.Player);
        Assert.Equal(10, service.Pool!.Count);
        // The source is back as soon as StopClip returns, but the completion is checked only after
        // one more frame. Code waiting on the deferred should not count on being called inside
        // StopClip.
        Run(1f / 64f);
        Assert.Same(player, done);
    }

    [Fact]
    public void A_sound_follows_its_object_or_sounds_at_its_position_and_goes_back_under_the_holder()
    {
        var service = audio.Start();
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(3, 1, 0);
        var followed = service.PlayClip(Clip(0.25f), ball);
        var placed = service.PlayClip(Clip(0.25f), new Vector3(-2, 0, 4));
        var holder = service.Pool!.PoolerTransform;

        Assert.Same(ball.Transform, followed.Player!.Transform.Parent);
        // The source is a child at local zero, so moving the ball moves the sound with no update
        // by the service.
        Assert.Equal(Vector3.Zero, followed.Player.Transform.LocalPosition);
        ball.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), followed.Player.Transform.Position);
        Assert.Equal(new Vector3(-2, 0, 4), placed.Player!.Transform.Position);

        // The sources are collected now because both players lose theirs when the clips end.
        var sources = new[] { followed.Player, placed.Player };
        Run(0.5);
        Assert.All(sources, s => Assert.Same(holder, s.Transform.Parent));
        // A returned source must have its local position cleared, or the next sound would start
        // with the offset of the last one.
        Assert.All(sources, s => Assert.Equal(Vector3.Zero, s.Transform.LocalPosition));
    }

    [Fact]
    public void A_sound_goes_to_its_mixer_group_and_the_services_mute_wins_over_the_options()
    {
        var service = audio.Start();
        // The options ask for mute while the service is not muted, and the source comes out
        // unmuted. The mute flag follows the service, whereas the volume still comes from the
        // options.
        var unmuted = new AudioSourceOptions { mute = true, volume = 0.5f };
        var player = service.PlayClip(Clip(1f), audio.Group("SFX"), unmuted);
        Assert.Same(audio.Group("SFX"), player.Player!.OutputAudioMixerGroup);
        Assert.False(player.Player.Mute);
        Assert.Equal(0.5f, player.Player.Volume);

        var plain = service.PlayClip(Clip(1f));
        Assert.Null(plain.Player!.OutputAudioMixerGroup);
    }

    [Fact]
    public void Mute_silences_the_music_and_every_sound_playing_now_and_every_sound_started_later()
    {
        var service = audio.Start();
        service.PlayMusic(Clip(10f, "theme"));
        var sound = service.PlayClip(Clip(10f));
        Run(0.1);

        service.Mute = true;

        Assert.True(service.ActiveMusicPlayers.Single().Player!.Mute);
        Assert.True(sound.Player!.Mute);
        // A sound started while the service is muted must pick up the state at its start, not only
        // when the property changes.
        Assert.True(service.PlayClip(Clip(1f)).Player!.Mute);
        service.Mute = false;
        Assert.False(sound.Player.Mute);
    }

    [Fact]
    public void Music_fades_in_then_a_new_piece_cross_fades_with_it_and_the_old_source_returns()
    {
        var service = audio.Start();
        service.PlayMusic(Clip(60f, "first"));
        // One frame of 1/64 s is about 1% of a fade of 1.5 s, which is why the volume is expected
        // just above zero.
        Run(1f / 64f);
        var first = service.ActiveMusicPlayers.Single();
        var firstSource = first.Player!;
        Assert.True(firstSource.Loop);
        Assert.InRange(firstSource.Volume, 0.001f, 0.05f);
        Run(0.75);
        Assert.InRange(firstSource.Volume, 0.45f, 0.6f);
        Run(2.25);
        Assert.Equal(1f, firstSource.Volume);

        service.PlayMusic(Clip(60f, "second"));
        Run(1f / 64f);
        // One player remains in the list a frame after the change, so the old piece has left it
        // although it is still fading out. The test keeps first and firstSource to go on watching
        // it.
        var second = service.ActiveMusicPlayers.Single();
        var secondSource = second.Player!;
        Assert.NotSame(firstSource, secondSource);
        Run(0.75);
        Assert.InRange(firstSource.Volume, 0.4f, 0.55f);
        Assert.InRange(secondSource.Volume, 0.45f, 0.6f);
        // Both fades run linearly over the same time, so the two volumes add up to about 1
        // throughout the change.
        Assert.InRange(firstSource.Volume + secondSource.Volume, 0.95f, 1.05f);

        // About 1.57 s have now passed since the second piece began, just over the fade time, so
        // the old source must be stopped, cleared and returned.
        Run(0.8);
        Assert.Equal(1f, secondSource.Volume);
        Assert.True(secondSource.IsPlaying);
        Assert.False(firstSource.IsPlaying);
        Assert.False(firstSource.GameObject.ActiveSelf);
        Assert.Null(firstSource.Clip);
        Assert.Null(first.Player);
        Assert.Equal(1, service.Pool!.ActiveElements);
    }

    [Fact]
    public void Stop_music_fades_the_current_piece_out_and_music_without_a_clip_leaves_a_silent_player()
    {
        var service = audio.Start();
        service.PlayMusic(Clip(60f));
        Run(2);
        var source = service.ActiveMusicPlayers.Single().Player!;

        service.PlayMusic(null);
        Run(2);
        Assert.False(source.IsPlaying);
        // Music without a clip still borrows a source and stays listed, so silence replaces the
        // old piece as the current one. StopMusic is what returns that source.
        var silent = service.ActiveMusicPlayers.Single();
        Assert.False(silent.Player!.IsPlaying);

        service.StopMusic();
        Run(2);
        Assert.Empty(service.ActiveMusicPlayers);
        Assert.Equal(0, service.Pool!.ActiveElements);
    }

    [Fact]
    public void A_source_given_back_by_the_music_and_taken_by_a_sound_keeps_the_sounds_volume()
    {
        var service = audio.Start();
        service.PlayMusic(Clip(60f, "theme"));
        Run(0.5);
        var musicSource = service.ActiveMusicPlayers.Single().Player!;
        service.StopMusic();
        Run(2);
        // The wait before this line lets the fade out end, and ten idle sources confirm that the
        // music has given its source back.
        Assert.Equal(10, service.Pool!.Count);

        var sound = service.PlayClip(Clip(5f), new AudioSourceOptions { volume = 0.3f });
        // The pool hands out the source returned last, so the sound gets the very one the music
        // had. The test needs this reuse, or a leftover fade could not show.
        Assert.Same(musicSource, sound.Player);
        Run(1);
        // A fade still running on the old music source would have moved the volume away from 0.3
        // within this second.
        Assert.Equal(0.3f, sound.Player!.Volume);
        Assert.False(sound.Player.Loop);
    }

    [Fact]
    public void With_no_fade_time_a_paused_game_still_finishes_its_cross_fade_without_invalid_volumes()
    {
        // With a fade time of zero and a time scale of zero, dividing elapsed time by fade time
        // would be 0/0, which is NaN. The change must still end with the new piece at full volume
        // and the old one stopped.
        var service = audio.Start(s => s.crossfadeWait = 0f);
        service.PlayMusic(Clip(60f, "first"));
        Run(0.1);
        var first = service.ActiveMusicPlayers.Single().Player!;
        Assert.Equal(1f, first.Volume);

        Time.TimeScale = 0f;
        service.PlayMusic(Clip(60f, "second"));
        Run(0.1);

        var second = service.ActiveMusicPlayers.Single().Player!;
        Assert.Equal(1f, second.Volume);
        Assert.False(first.IsPlaying);
        Assert.Equal(1, service.Pool!.ActiveElements);
        Assert.False(float.IsNaN(first.Volume));
    }

    [Fact]
    public void A_sound_whose_object_is_destroyed_mid_play_is_counted_out_and_the_pool_goes_on()
    {
        var service = audio.Start();
        var ball = new GameObject("Ball");
        var player = service.PlayClip(Clip(2f), ball);
        object? done = null;
        player.PlayDeferred!.AddCallback((r, _) => done = r);
        Run(0.2);

        // The source is a child of the ball while the sound plays and is destroyed with it, so it
        // can never return to the pool.
        EngineObject.Destroy(ball);
        Run(0.2);

        Assert.Null(player.Player);
        // The play still completes, so code waiting on the deferred does not hang when the object
        // disappears.
        Assert.Same(player, done);
        Assert.Empty(service.ActiveAudioPlayers);
        var pool = service.Pool!;
        Assert.Equal(0, pool.ActiveElements);
        // Nine idle sources and nine children: the lost one is counted out of the active elements
        // but not replaced at once.
        Assert.Equal(9, pool.Count);
        Assert.Equal(9, pool.PoolerTransform.ChildCount);

        // Ten sounds against nine idle sources force the pool to create one more, which brings it
        // back to ten when they end.
        var later = Enumerable.Range(0, 10).Select(_ => service.PlayClip(Clip(0.1f))).ToList();
        Run(0.3);
        Assert.Equal(10, pool.Count);
        Assert.Equal(0, pool.ActiveElements);
    }

    [Fact]
    public void Without_a_source_template_the_error_comes_once_and_nothing_plays()
    {
        var service = audio.Start(withTemplate: false);

        var player = service.PlayClip(Clip(1f));
        service.PlayMusic(Clip(1f));
        service.StopClip(player);
        service.StopMusic();
        Run(0.5);

        // Two play calls and two stop calls leave a single message in the list, and it is the only
        // error of the test.
        Assert.Equal(new[] { AudioService.MissingPrefabError }, errors);
        Assert.Null(player.Player);
        Assert.Null(player.PlayDeferred);
        Assert.Empty(service.ActiveMusicPlayers);
        // Restoring the volumes does not depend on the pool: half a second is past the delay, and
        // the default has been stored.
        Assert.Equal(1f, Preferences.GetFloat("MusicVolume"));
    }

    [Fact]
    public void Stop_destroys_the_pool_and_hands_back_a_deferred_that_never_completes()
    {
        var service = audio.Start();
        // The holder is taken before Stop, after which the service has no pool to ask.
        var holder = service.Pool!.PoolerTransform.GameObject;

        var stopped = service.Stop();

        Assert.True(holder.IsDestroyed);
        Assert.Null(service.Pool);
        Run(0.5);
        Assert.False(stopped.called);
        // Playing after Stop still gives back a player, only without a source, so callers have to
        // expect Player to be null.
        Assert.Null(service.PlayClip(Clip(1f)).Player);
    }

    [Fact]
    public void Music_plays_on_through_a_scene_load_and_sounds_keep_using_the_pool()
    {
        var service = audio.Start();
        service.PlayMusic(Clip(60f));
        Run(2);
        var source = service.ActiveMusicPlayers.Single().Player!;

        SceneManager.LoadSceneFromJson("Next", """{ "objects": [] }""");
        Run(0.5);

        // The music source and the pool's holder must both outlast the load, or the music would
        // break off and later sounds would have no sources.
        Assert.True(source.Exists());
        Assert.True(source.IsPlaying);
        var sound = service.PlayClip(Clip(0.1f));
        Assert.Same(service.Pool!.PoolerTransform, sound.Player!.Transform.Parent);
        Run(0.3);
        // Nine and not ten, because the music still holds one source while the short sound has
        // returned its own.
        Assert.Equal(9, service.Pool.Count);
    }
}
