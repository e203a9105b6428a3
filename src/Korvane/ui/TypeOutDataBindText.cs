using System.Collections;
using Korvane.Audio;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// The typewriter: reveals the bind's text one character at a time, spreading <see cref="duration"/> over the
/// characters plus a random extra delay each, with a cursor after the typed part and a sound at each re-render.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Types the bound text out character by character, with a cursor and typing sounds.")]
public class TypeOutDataBindText : ModifyDataBindText
{
    /// <summary>Seconds for the whole text.</summary>
    public FloatValue duration = new();
    public FloatValue delayMin = new();
    public FloatValue delayMax = new();
    public StringValue cursor = new();
    public BoolValue restartOnChange = new(false);
    public BoolValue removeCursorOnFinish = new(true);
    public VUKTarget soundTarget = new(VUKTargetType.None);
    public AudioMixerGroupValue audioMixerGroup = new();
    public AudioSourceOptions audioSourceOptions = new();
    public AudioClipValue typeSound = new();
    public AudioClipValue doneSound = new();

    /// <summary>Characters shown.</summary>
    [NonSerializedField] public int position;
    /// <summary>The full text being typed.</summary>
    [NonSerializedField] public string lastValue = "";
    [NonSerializedField] public Coroutine? coroutine;
    /// <summary>The typing task is re-rendering the bind.</summary>
    [NonSerializedField] public bool updating;
    [NonSerializedField] public bool done;

    /// <summary>The context the typing reads its timings in: that of the latest text.</summary>
    private VUKContext? typingContext;

    public override string ModifyText(VUKContext context, string text) => text;

    public override string ModifyFullText(VUKContext context, string text)
    {
        text ??= "";
        // The text grows while typing; that is not a change of the text.
        var events = GetComponent<UITextEvents>();
        if (events is not null) events.CheckText = false;
        typingContext = context;
        if (updating)
        {
            lastValue = text;
        }
        else if (coroutine is not null)
        {
            var changed = text != lastValue;
            lastValue = text;
            if (changed && restartOnChange is not null && restartOnChange.GetValue(context))
            {
                StopCoroutine(coroutine);
                coroutine = StartCoroutine(TypeOut());
            }
        }
        else
        {
            lastValue = text;
            coroutine = StartCoroutine(TypeOut());
        }

        var cursorText = cursor?.GetValue(context) ?? "";
        if (position == 0) return cursorText;
        PlaySound(context, done ? doneSound : typeSound);
        if (position == text.Length && (removeCursorOnFinish?.GetValue(context) ?? true)) return text;
        return text[..Math.Min(position, text.Length)] + cursorText;
    }

    private IEnumerator TypeOut()
    {
        position = 0;
        done = false;
        while (position < lastValue.Length)
        {
            var context = typingContext!;
            var each = (duration?.GetValue(context) ?? 0f) / lastValue.Length;
            var low = delayMin?.GetValue(context) ?? 0f;
            var high = delayMax?.GetValue(context) ?? 0f;
            var wait = (double)each + (low == high ? low : EngineRandom.Range(Math.Min(low, high), Math.Max(low, high)));
            // Delays from authored data: nothing below zero, and no wait that never ends.
            yield return new WaitForSeconds(double.IsFinite(wait) && wait > 0 ? wait : 0);
            updating = true;
            position++;
            try
            {
                callback?.Invoke();
            }
            finally
            {
                updating = false;
            }
        }
        done = true;
        callback?.Invoke();
    }

    private void PlaySound(VUKContext context, AudioClipValue? sound)
    {
        var clip = sound?.GetValue(context);
        if (!clip.Exists()) return;
        var service = Conductor.instance?.GetLocalServiceByInterface<IAudioService>();
        if (service is null) return;
        var group = audioMixerGroup?.GetValue(context);
        if (soundTarget is null || soundTarget.type == VUKTargetType.None)
        {
            service.PlayClip(clip!, group, audioSourceOptions);
            return;
        }
        soundTarget.WithTargets(context, target => service.PlayClip(clip!, target, group, audioSourceOptions));
    }
}
