using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class ScriptableObjectValue : VUKValue<ConfigurationAsset?>
{
    // For scene files, which make the value before they fill in its fields.
    private ScriptableObjectValue()
    {
    }

    public ScriptableObjectValue(VUKTargetType targetType) : base(targetType)
    {
    }

    public ScriptableObjectValue(ConfigurationAsset? val) : base(val)
    {
    }
}
