/*
 * Binds AddToList to audio clips; the constructor replaces the inherited default value with an
 * Owner-typed one.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Adds a value to a list of audio clips.")]
public class AddToAudioClipListAction : AddToList<AudioClip, AudioClipValue, AudioClipListValue>
{
    public AddToAudioClipListAction()
    {
        value = new AudioClipValue(VUKTargetType.Owner);
    }
}
