using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>A list of configuration assets. Unlike the other list values it makes no list of its own: read before it holds one, it reads none.</summary>
[Serializable]
public class ScriptableObjectListValue : VUKListValue<ConfigurationAsset>
{
    public ScriptableObjectListValue()
    {
    }

    public ScriptableObjectListValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
