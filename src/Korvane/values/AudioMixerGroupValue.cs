/*
 * Carries an audio mixer group or none as a typed value; the base class does the reading and
 * writing, and the constructors only seed it.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class AudioMixerGroupValue : VUKValue<AudioMixerGroup?>
{
    public AudioMixerGroupValue()
    {
    }

    public AudioMixerGroupValue(AudioMixerGroup? val) : base(val)
    {
    }

    public AudioMixerGroupValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
