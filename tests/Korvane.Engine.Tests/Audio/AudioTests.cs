/*
 * Drives audio sources, clips and mixer volumes through the engine loop without a sound device. A
 * recording backend stands in for the output, so tests can check both the source's own state and
 * the order of calls it sends out. Time moves only when a test calls Advance or Step, which makes
 * playback positions predictable to within a frame or so. The file-loading tests build small WAV
 * and Ogg files byte by byte in a temp folder and check what AudioClip reads from their headers.
 */
using System.Buffers.Binary;
using System.Text;

namespace Korvane.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-audio-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingBackend backend = new();

    public AudioTests()
    {
        EngineLoop.Reset();
        Directory.CreateDirectory(folder);
        AudioSettings.Backend = backend;
    }

    /// <summary>
    /// The backend is static, so it is cleared to keep this recorder from receiving calls made by
    /// later tests. The folder needs no existence check because the constructor creates it.
    /// </summary>
    public void Dispose()
    {
        AudioSettings.Backend = null;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Logs each command as text for comparison as an ordered list. Play includes the source's
    /// time, which shows where playback began. Update adds nothing, so frames that only advance
    /// time leave the list unchanged.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public void Play(AudioSource source) => Calls.Add("play@" + source.Time.ToString("0.00"));
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void Pause(AudioSource source) => Calls.Add("pause");
        public void UnPause(AudioSource source) => Calls.Add("unpause");
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Calls.Add("oneshot " + clip.Name);
        public void Update(IReadOnlyList<AudioSource> activeSources)
        {
        }
    }

    /// <summary>
    /// The object is inactive while it is set up, so the clip and PlayOnAwake are in place before
    /// the source is first enabled. With an active object, playOnAwake would be assigned only after
    /// that moment had passed.
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip, bool playOnAwake = false)
    {
        var go = new GameObject("speaker");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
        go.SetActive(true);
        return source;
    }

    /// <summary>
    /// At 1000 samples a second one sample is one millisecond, so Clip(0.5f) has 500 samples and
    /// lasts half a second.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("clip", (int)(seconds * 1000), 1, 1000);

    [Fact]
    public void PlaybackAdvancesByRealTimeTimesPitchAndStopsAtTheEnd()
    {
        var source = NewSource(Clip(1f));
        source.Pitch = 2f;
        source.Play();
        // A zero time scale proves that playback ignores scaled game time. At pitch 2, 0.25 s of
        // real time moves the clip by about 0.5 s; the range leaves room for stepping in whole
        // frames. A further 0.3 s would reach 1.1 s, past the 1 s clip, so the source stops and
        // rewinds.
        Time.TimeScale = 0f;
        EngineLoop.Advance(0.25);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.49f, 0.55f);
        EngineLoop.Advance(0.3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(new[] { "play@0.00", "stop" }, backend.Calls);
    }

    [Fact]
    public void ALoopingClipWrapsAndKeepsPlaying()
    {
        var source = NewSource(Clip(0.5f));
        source.Loop = true;
        source.Play();
        EngineLoop.Advance(0.7);
        Assert.True(source.IsPlaying);
        // 0.7 s into a 0.5 s loop leaves about 0.2 s.
        Assert.InRange(source.Time, 0.19f, 0.25f);
    }

    [Fact]
    public void PauseHoldsTheTimeAndStopRewinds()
    {
        var source = NewSource(Clip(5f));
        source.Play();
        EngineLoop.Advance(0.5);
        source.Pause();
        var held = source.Time;
        EngineLoop.Advance(1);
        Assert.Equal(held, source.Time);
        Assert.False(source.IsPlaying);
        source.UnPause();
        EngineLoop.Step();
        // Playback goes on from the held time rather than from zero; only Stop rewinds.
        Assert.True(source.Time > held);
        source.Stop();
        Assert.Equal(0f, source.Time);
        Assert.Equal(new[] { "play@0.00", "pause", "unpause", "stop" }, backend.Calls);
    }

    [Fact]
    public void ADelayedPlayStartsAfterTheDelay()
    {
        var source = NewSource(Clip(5f));
        source.PlayDelayed(0.5f);
        // A source waiting out its delay already counts as playing, but the backend hears nothing
        // until the delay has passed: no call at 0.4 s, one call at 0.6 s.
        Assert.True(source.IsPlaying);
        EngineLoop.Advance(0.4);
        Assert.Equal(0f, source.Time);
        Assert.Empty(backend.Calls);
        EngineLoop.Advance(0.2);
        Assert.Single(backend.Calls);
        Assert.True(source.Time > 0f);
    }

    [Fact]
    public void OneShotsPlayOverTheClipWithoutChangingIt()
    {
        var main = Clip(10f);
        var source = NewSource(main);
        // The blip lasts 0.3 s. The main clip was never started, so IsPlaying is true only on
        // account of the one-shot and turns false within the 0.4 s advance.
        source.PlayOneShot(AudioClip.Create("blip", 300, 1, 1000));
        Assert.True(source.IsPlaying);
        Assert.Same(main, source.Clip);
        EngineLoop.Advance(0.4);
        Assert.False(source.IsPlaying);

        using var log = EngineLog.Capture();
        source.PlayOneShot(null);
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Warning);
    }

    [Fact]
    public void DisablingStopsAndEnablingPlaysAgainWhenPlayOnAwakeIsSet()
    {
        var source = NewSource(Clip(5f), playOnAwake: true);
        Assert.True(source.IsPlaying);
        EngineLoop.Advance(1);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        // Enabling again starts the clip afresh instead of resuming at the 1 s it had reached.
        // Play on a disabled source, below, has no effect.
        Assert.Equal(0f, source.Time);
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AListenerPauseHoldsSourcesUnlessTheyIgnoreIt()
    {
        var held = NewSource(Clip(5f));
        var free = NewSource(Clip(5f));
        free.IgnoreListenerPause = true;
        held.Play();
        free.Play();
        AudioListener.Pause = true;
        EngineLoop.Advance(0.5);
        Assert.Equal(0f, held.Time);
        Assert.True(free.Time > 0.4f);
    }

    /// <summary>
    /// Group volume is the product of the levels along its path, with decibels turned into a factor
    /// by 10^(dB/20): -20 dB gives 0.1. At -80 dB the result is exactly 0, not the 0.0001 of the
    /// formula. Clearing a parameter brings back its default, here 0 dB or factor 1.
    /// </summary>
    [Fact]
    public void MixerParametersAreExposedClearedAndScaleTheGroupsVolume()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music");
        mixer.ExposeParameter("MusicVolume", 0f, music);
        mixer.ExposeParameter("MasterVolume", 0f, mixer.Master);

        Assert.False(mixer.SetFloat("Unknown", 1f));
        Assert.False(mixer.GetFloat("Unknown", out _));
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        Assert.True(mixer.SetFloat("MusicVolume", -20f));
        Assert.True(mixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(-20f, db);
        Assert.Equal(0.1f, music.EffectiveVolume, 4);
        mixer.SetFloat("MasterVolume", -80f);
        Assert.Equal(0f, music.EffectiveVolume);
        Assert.True(mixer.ClearFloat("MasterVolume"));
        Assert.True(mixer.ClearFloat("MusicVolume"));
        Assert.Equal(1f, music.EffectiveVolume, 4);
        Assert.Equal("Master/Music", music.Path);
        Assert.Equal(new[] { music }, mixer.FindMatchingGroups("Music"));

        var source = NewSource(Clip(1f));
        source.OutputAudioMixerGroup = music;
        mixer.SetFloat("MusicVolume", -20f);
        source.Volume = 0.5f;
        AudioListener.Volume = 0.5f;
        // Source volume 0.5, listener volume 0.5 and group factor 0.1 multiply to 0.025.
        Assert.Equal(0.025f, source.EffectiveVolume, 4);
        source.Mute = true;
        Assert.Equal(0f, source.EffectiveVolume);
    }

    /// <summary>
    /// The helper makes its own object, fully spatial, at the given position, and that object must
    /// be gone once the 0.2 s clip has ended. A null clip gives null.
    /// </summary>
    [Fact]
    public void AClipPlayedAtAPointRemovesItsObjectWhenItEnds()
    {
        var source = AudioSource.PlayClipAtPoint(Clip(0.2f), new System.Numerics.Vector3(1, 2, 3))!;
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), source.Transform.Position);
        EngineLoop.Advance(0.3);
        Assert.False(source.GameObject.Exists());
        Assert.Null(AudioSource.PlayClipAtPoint(null, default));
    }

    [Fact]
    public void AWavFilesLengthAndFormatComeFromItsHeader()
    {
        var path = Path.Combine(folder, "tone.wav");
        File.WriteAllBytes(path, Wav(channels: 2, rate: 8000, frames: 4000));
        var clip = AudioClip.LoadFromFile(path);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.Frequency);
        Assert.Equal(4000, clip.Samples);
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(Path.GetFullPath(path), clip.FilePath);
    }

    /// <summary>
    /// The duration is the final granule position over the sample rate: 88200 / 44100 = 2 s.
    /// </summary>
    [Fact]
    public void AnOggFilesLengthIsTheLastPagesGranulePosition()
    {
        var path = Path.Combine(folder, "music.ogg");
        File.WriteAllBytes(path, Ogg(channels: 1, rate: 44100, samples: 88200));
        var clip = AudioClip.LoadFromFile(path);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.Frequency);
        Assert.Equal(2f, clip.Length, 4);
    }

    [Theory]
    [InlineData("junk.wav", "garbage")]
    [InlineData("nodata.wav", "nodata")]
    public void AnUnreadableSoundFileIsAnErrorNamingTheFile(string name, string kind)
    {
        var path = Path.Combine(folder, name);
        // Cutting at byte 36 keeps the RIFF and format parts but drops the "data" chunk, which
        // starts exactly there.
        var bytes = kind == "garbage" ? Encoding.ASCII.GetBytes("hello") : Wav(1, 8000, 10)[..36];
        File.WriteAllBytes(path, bytes);
        var ex = Assert.Throws<IOException>(() => AudioClip.LoadFromFile(path));
        Assert.Contains(name, ex.Message);
    }

    /// <summary>
    /// Builds a 16-bit PCM WAV with the usual 44-byte header and silent samples. The size at offset
    /// 4 leaves out the first 8 bytes, hence 36 + dataBytes. With 2 channels and 4000 frames the
    /// data takes 16000 bytes; offsets 28 and 32 hold the bytes per second and per frame.
    /// </summary>
    private static byte[] Wav(int channels, int rate, int frames)
    {
        var dataBytes = frames * channels * 2;
        var b = new byte[44 + dataBytes];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        return b;
    }

    // Two pages: the identification header, then a last page carrying the final granule position.
    private static byte[] Ogg(int channels, int rate, long samples)
    {
        var ms = new MemoryStream();
        // Writes one page with a single segment: byte 26 is the segment count, and the one byte
        // after the header is that segment's length. A body must therefore stay below 255 bytes.
        // Fields not set here, the checksum among them, remain zero.
        void Page(long granule, byte[] body)
        {
            var header = new byte[27];
            Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
            header[26] = 1;
            ms.Write(header);
            ms.WriteByte((byte)body.Length);
            ms.Write(body);
        }
        // Vorbis identification packet: type 1, the codec name, four version bytes left at zero,
        // then the channel count at 11 and the sample rate at 12.
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        Page(0, id);
        // The body is filler; this page matters only for its granule position.
        Page(samples, new byte[10]);
        return ms.ToArray();
    }
}
