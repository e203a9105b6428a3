/*
 * Closes RemoveFromList over AudioClip, so validation, the in-place removal and the change
 * announcement are all inherited.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Removes a value from a list of audio clips.")]
public class RemoveFromAudioClipListAction : RemoveFromList<AudioClip, AudioClipValue, AudioClipListValue>
{
    public RemoveFromAudioClipListAction()
    {
    }
}
