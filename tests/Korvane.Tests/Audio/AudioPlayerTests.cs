/*
 * Checks the audio player on its own, with no service or pool: what it copies to a source when one
 * is assigned, and what it remembers when built from an object or a position. The engine is reset
 * before and after each test because its state is process-wide and the tests create game objects.
 */
using System.Numerics;
using Korvane.Audio;
using Korvane.Engine;

namespace Korvane.Tests.Audio;

public sealed class AudioPlayerTests : IDisposable
{
    public AudioPlayerTests()
    {
        EngineLoop.Reset();
    }

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void A_source_given_to_a_player_takes_its_clip_and_every_option()
    {
        var clip = AudioClip.Create("beep", 100, 1, 1000);
        // The values for playOnAwake, priority, reverbZoneMix and maxDistance differ from the
        // defaults checked in the other test, so an option that was not copied shows up as a
        // mismatch.
        var options = new AudioSourceOptions
        {
            mute = true, bypassEffects = true, bypassListenerEffects = true, bypassReverbZones = true, playOnAwake = false,
            loop = true, priority = 7, volume = 0.5f, pitch = 2f, panStereo = -0.5f, spatialBlend = 1f, reverbZoneMix = 0.25f,
            SoundSettings3D = new SoundSettings { dopplerLevel = 2f, spread = 90f, rolloffMode = AudioRolloffMode.Linear, minDistance = 3f, maxDistance = 30f },
        };
        var player = new AudioPlayer(clip, options);
        var source = new GameObject("Speaker").AddComponent<AudioSource>();

        // Assigning the source is the step that copies the clip and options. No play call is
        // involved.
        player.Player = source;

        Assert.Same(clip, source.Clip);
        Assert.Same(options, player.AudioOptions);
        Assert.Equal((true, true, true, true, false, true, 7), (source.Mute, source.BypassEffects, source.BypassListenerEffects,
            source.BypassReverbZones, source.PlayOnAwake, source.Loop, source.Priority));
        Assert.Equal((0.5f, 2f, -0.5f, 1f, 0.25f), (source.Volume, source.Pitch, source.PanStereo, source.SpatialBlend, source.ReverbZoneMix));
        Assert.Equal((2f, 90f, AudioRolloffMode.Linear, 3f, 30f), (source.DopplerLevel, source.Spread, source.RolloffMode, source.MinDistance, source.MaxDistance));

        // Letting go of a source only cuts the link. The clip stays on it, so whoever takes the
        // source back has to clear it.
        player.Player = null;
        Assert.Null(player.Player);
        Assert.Same(clip, source.Clip);
    }

    [Fact]
    public void A_player_sounds_from_an_objects_transform_or_a_position_with_fresh_default_options()
    {
        var from = new GameObject("From");
        // The second argument picks the overload: an object gives a transform to follow, a
        // position sets the flag that makes playFromLocation count.
        var followed = new AudioPlayer(null, from);
        var placed = new AudioPlayer(null, new Vector3(1, 2, 3));

        Assert.Same(from.Transform, followed.PlayFrom);
        Assert.False(followed.isPlayFromLocation);
        Assert.True(placed.isPlayFromLocation);
        Assert.Equal(new Vector3(1, 2, 3), placed.playFromLocation);
        // Players built without options must not share one default instance, or a change made for
        // one sound would reach the others.
        Assert.NotSame(followed.AudioOptions, placed.AudioOptions);
        Assert.Equal((true, 128, 1f, 500f), (placed.AudioOptions.playOnAwake, placed.AudioOptions.priority, placed.AudioOptions.reverbZoneMix,
            placed.AudioOptions.SoundSettings3D.maxDistance));
    }
}
