using Korvane.Engine;

namespace Korvane.Audio;

/// <summary>
/// The audio settings a project can keep as an asset: the source template of the pool and its starting size.
/// The service carries its own copies of both fields; nothing reads this asset at run time.
/// </summary>
public class AudioServiceConfiguration : ConfigurationAsset
{
    public AudioSource? audioSourcePrefab;
    public int poolAmount = 10;
}
