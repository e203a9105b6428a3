/*
 * Carries a 2D texture or none; a constructor takes the texture, but none takes a target type.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class TextureValue : VUKValue<Texture2D?>
{
    public TextureValue()
    {
    }

    public TextureValue(Texture2D? val) : base(val)
    {
    }
}
