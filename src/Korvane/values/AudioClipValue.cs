/*
 * Carries an audio clip or none as a typed value, built from a clip or from the target type of a
 * reference.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class AudioClipValue : VUKValue<AudioClip?>
{
    public AudioClipValue()
    {
    }

    public AudioClipValue(AudioClip? val) : base(val)
    {
    }

    public AudioClipValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
