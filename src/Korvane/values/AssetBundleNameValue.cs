/*
 * Holds an asset bundle name as text, with reading and variable lookup inherited unchanged from
 * StringValue.
 */
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class AssetBundleNameValue : StringValue
{
    public AssetBundleNameValue()
    {
    }

    public AssetBundleNameValue(string? val) : base(val)
    {
    }
}
