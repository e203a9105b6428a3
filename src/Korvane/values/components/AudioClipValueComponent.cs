using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored audio clip below a value holder; saved by its asset path.</summary>
public class AudioClipValueComponent : VUKGenericValueComponent<AudioClip?>
{
    public AudioClipValueComponent()
    {
    }
}
