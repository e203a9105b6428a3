using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored configuration asset below a value holder; saved by its asset path.</summary>
public class ScriptableObjectValueComponent : VUKGenericValueComponent<ConfigurationAsset?>
{
    public ScriptableObjectValueComponent()
    {
    }
}
