/*
 * Reads one sprite through GetAtIndex; on a failed check storeIn keeps its earlier value.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of sprites into a variable.")]
public class GetSpriteAtIndexAction : GetAtIndex<Sprite, SpriteValue, SpriteListValue>
{
    public GetSpriteAtIndexAction()
    {
    }
}
