using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Audio;

/// <summary>
/// Plays a clip through the audio service: once as a flat one-shot with no target, else one sound following
/// each target object, all sharing one options object; or, with the music flag, as the new background music,
/// even without a clip (the music then fades out to a silent player). Finishes at once; silent without a service.
/// </summary>
[VUKCategory("Audio")]
[VUKDescription("Plays a clip through the audio service, as a sound or as the background music.")]
public class PlayAudioClipAction : VUKInstantAction
{
    public AudioClipValue audioClip = new();
    public BoolValue isMusic = new();
    public AudioMixerGroupValue audioMixerGroup = new();
    public AudioSourceOptions audioSourceOptions = new();
    public VUKTarget target = new(VUKTargetType.None);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("audioClip"));
        if (audioClip is null || (!audioClip.IsReference && audioClip.value is null))
            results.Add(ValidationResult.Error(this, "AudioClip", "Audio Clip must not be empty."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var service = Conductor.instance?.GetLocalServiceByInterface<IAudioService>();
        if (service is null) return;
        var clip = audioClip?.GetValue(context);
        var music = isMusic is not null && isMusic.GetValue(context);
        var group = audioMixerGroup?.GetValue(context);
        if (clip is not null && !music)
        {
            if (target is null || target.type == VUKTargetType.None)
            {
                service.PlayClip(clip, group, audioSourceOptions);
                return;
            }
            target.WithTargets(context, obj => service.PlayClip(clip, obj, group, audioSourceOptions));
        }
        else if (music)
        {
            service.PlayMusic(clip, group);
        }
    }
}
