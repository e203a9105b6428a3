/*
 * Carries a sprite or none; a constructor takes the sprite, but none takes a target type.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class SpriteValue : VUKValue<Sprite?>
{
    public SpriteValue()
    {
    }

    public SpriteValue(Sprite? val) : base(val)
    {
    }
}
