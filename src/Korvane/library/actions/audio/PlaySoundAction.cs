using System.Collections;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Plays a clip on each target's own audio source (adding one where there is none) and fires "OnMakeSound",
/// with the action as data, on every event manager of each target. It stays running for the longest clip's
/// length in game time, or until stopped when looping; stopping it silences the sources it started, except
/// those kept by <see cref="keepPlayingAfterStop"/>. A source left with no clip counts as length 0.
/// </summary>
[VUKCategory("Audio")]
[VUKDescription("Plays a sound on the target objects' audio sources.")]
public class PlaySoundAction : VUKYieldAction
{
    public const string MakeSoundEvent = "OnMakeSound";

    /// <summary>Seconds of game time between checks for the stop of a looping sound.</summary>
    public const float LoopCheckInterval = 0.5f;

    public VUKTarget target = new();
    public AudioClipValue clip = new();
    public BoolValue loop = new();
    public BoolValue keepPlayingAfterStop = new();
    public FloatValue volume = new(1f);
    public FloatValue pitch = new(1f);
    public FloatValue reverb = new(1f);
    public FloatValue stereoPan = new();

    /// <summary>The sources this run started and stops when the action stops.</summary>
    [NonSerializedField] public List<AudioSource>? sources;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "loop", "keepPlayingAfterStop", "volume", "clip", "pitch", "reverb", "stereoPan" })
            results.AddRange(ValidateField(field));
        if (clip is null || (!clip.IsReference && clip.value is null))
            results.Add(ValidationResult.Warning(this, "clip", "No clip is specified, so the clip attatched to the Audio Source on the target will play instead."));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        var started = new List<AudioSource>();
        sources = started;
        var longest = 0f;
        var targets = target?.GetTargets(context) ?? new List<GameObject>();
        foreach (var obj in targets)
        {
            if (!obj.Exists()) continue;
            var source = obj.GetComponent<AudioSource>() ?? obj.AddComponent<AudioSource>();
            var chosen = clip?.GetValue(context);
            if (chosen is not null) source.Clip = chosen;
            source.Loop = Read(loop, context);
            source.Volume = Read(volume, context, 1f);
            source.Pitch = Read(pitch, context, 1f);
            source.ReverbZoneMix = Read(reverb, context, 1f);
            source.PanStereo = Read(stereoPan, context, 0f);
            source.Play();
            if (!Read(keepPlayingAfterStop, context)) started.Add(source);
            longest = MathF.Max(longest, source.Clip?.Length ?? 0f);
            foreach (var manager in obj.GetComponents<VUKEventManager>())
                manager.FireEvent(MakeSoundEvent, this, new VUKContext(obj));
        }
        if (!Read(loop, context))
        {
            if (Read(keepPlayingAfterStop, context)) yield break;
            yield return new WaitForSeconds(longest);
            yield break;
        }
        while (IsRunning) yield return new WaitForSeconds(LoopCheckInterval);
    }

    public override bool Stop()
    {
        if (IsRunning && sources is not null)
            foreach (var source in sources)
                if (source.Exists()) source.Stop();
        return base.Stop();
    }

    private static bool Read(BoolValue? value, VUKContext context) => value is not null && value.GetValue(context);

    private static float Read(FloatValue? value, VUKContext context, float fallback) => value is null ? fallback : value.GetValue(context);
}
