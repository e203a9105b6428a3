using Korvane.Engine;

namespace Korvane.Audio;

/// <summary>How a positioned sound spreads and fades with distance.</summary>
[Serializable]
public class SoundSettings
{
    public float dopplerLevel = 1f;
    public float spread;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float maxDistance = 500f;
}
