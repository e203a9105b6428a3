/*
 * Keeps the registered particle systems and audio sources and steps them in OnAnimate: particles
 * first, then audio, then the audio backend. Each list is copied to a reusable buffer before its
 * loop, so callbacks can call Add or Remove without disturbing the iteration. OnReset empties both
 * lists.
 */
namespace Korvane.Engine;

/// <summary>Advances particle systems and audio sources once per frame, after Update and the tasks resumed after it.</summary>
internal sealed class EffectsSystem : EngineSystem
{
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<AudioSource> audioSources = new();
    private ParticleSystem[] particleBuffer = Array.Empty<ParticleSystem>();
    private AudioSource[] audioBuffer = Array.Empty<AudioSource>();

    public override int Order => 100;

    public IReadOnlyList<AudioSource> AudioSources => audioSources;

    public void Add(ParticleSystem system)
    {
        // Registering twice must not step a system twice in one frame.
        if (!particleSystems.Contains(system)) particleSystems.Add(system);
    }

    public void Remove(ParticleSystem system) => particleSystems.Remove(system);

    public void Add(AudioSource source)
    {
        if (!audioSources.Contains(source)) audioSources.Add(source);
    }

    public void Remove(AudioSource source) => audioSources.Remove(source);

    protected internal override void OnAnimate()
    {
        // Snapshots: a trigger callback or a finished sound may enable or disable others.
        var n = Snapshot(particleSystems, ref particleBuffer);
        for (var i = 0; i < n; i++)
        {
            var s = particleBuffer[i];
            // Clearing the slot keeps the long-lived buffer from holding on to a system removed
            // later.
            particleBuffer[i] = null!;
            // Checked at its turn, since an earlier step may have disabled it after the snapshot.
            if (!s.IsActiveAndEnabled) continue;
            // Caught per item, so one failing system does not stop the rest.
            try
            {
                s.StepFrame();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, s);
            }
        }
        n = Snapshot(audioSources, ref audioBuffer);
        for (var i = 0; i < n; i++)
        {
            var a = audioBuffer[i];
            audioBuffer[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.StepFrame(Time.UnscaledDeltaTime);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, a);
            }
        }
        // Gets the live list, so it reflects sources added or removed during the loops above.
        AudioSettings.Backend?.Update(audioSources);
    }

    protected internal override void OnReset()
    {
        particleSystems.Clear();
        audioSources.Clear();
    }

    private static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        // Grows at least twofold: length 4 with 5 items gives 8. The buffer may exceed the list,
        // so callers loop to the returned count.
        if (buffer.Length < list.Count) buffer = new T[Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }
}
