using Korvane.VUK;

namespace Korvane.Audio;

/// <summary>Fades the background music out through the audio service; silent without one.</summary>
[VUKCategory("Audio")]
[VUKDescription("Fades out the background music.")]
public class StopBackgroundMusicAction : VUKInstantAction
{
    public override void DoAction(VUKContext context) =>
        Conductor.instance?.GetLocalServiceByInterface<IAudioService>()?.StopMusic();
}
