/*
 * Reads one audio clip through GetAtIndex, which logs an error when the list is null.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of audio clips into a variable.")]
public class GetAudioClipAtIndexAction : GetAtIndex<AudioClip, AudioClipValue, AudioClipListValue>
{
    public GetAudioClipAtIndexAction()
    {
    }
}
