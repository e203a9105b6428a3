/*
 * Reads one layer mask through GetAtIndex; an empty list logs an error for any index.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of layer masks into a variable.")]
public class GetLayerMaskAtIndexValue : GetAtIndex<LayerMask, LayerMaskValue, LayerMaskListValue>
{
    public GetLayerMaskAtIndexValue()
    {
    }
}
