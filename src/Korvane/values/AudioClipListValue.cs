using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class AudioClipListValue : VUKListValue<AudioClip>
{
    public AudioClipListValue()
    {
    }

    /// <summary>A list value read before it holds a list gets a new empty one.</summary>
    protected override void InitializeValue() => value = new List<AudioClip>();
}
