using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored list of configuration assets below a value holder.</summary>
public class ScriptableObjectListValueComponent : VUKGenericListValueComponent<ConfigurationAsset>
{
    public ScriptableObjectListValueComponent()
    {
    }
}
