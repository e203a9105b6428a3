using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored list of audio clips below a value holder.</summary>
public class AudioClipListValueComponent : VUKGenericListValueComponent<AudioClip>
{
    public AudioClipListValueComponent()
    {
    }
}
