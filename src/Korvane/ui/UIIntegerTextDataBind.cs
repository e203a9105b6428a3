using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Shows prefix + an integer + postfix in the text on its object, at once or counting up or down to a new
/// number at each physics step. A change of the widget's colour or size writes the number it shows back.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Shows an integer value in the text on this object, optionally counting to each new value.")]
public class UIIntegerTextDataBind : DataBindBase
{
    public LocalizedValue prefix = new();
    public IntegerValue value = new();
    public LocalizedValue postfix = new();
    public ColorValue textColorValue = new();
    public IntegerValue fontSizeValue = new();
    public DataBindAnimationType animationType = DataBindAnimationType.None;
    /// <summary>Seconds for a <see cref="DataBindAnimationType.Duration"/> count, numbers per second for a <see cref="DataBindAnimationType.Speed"/> one.</summary>
    public FloatValue animationDurationOrSpeed = new();

    [NonSerializedField] public Text? text;
    [NonSerializedField] public UITextEvents? textEvents;
    /// <summary>The bind is writing its own text or counting; write-backs are ignored meanwhile.</summary>
    [NonSerializedField] public bool updating;
    /// <summary>The number on display.</summary>
    [NonSerializedField] public int current;
    [NonSerializedField] public Coroutine? animCoroutine;

    private EventSubscription? textEventsSubscription;

    protected override void Awake()
    {
        base.Awake();
        text = GetComponent<Text>();
        textEvents = GameObject.GetOrAddComponent<UITextEvents>();
        textEventsSubscription = textEvents.Subscribe(textEvents.EventName, UpdateValues);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "value", "textColorValue", "fontSizeValue" })
            results.AddRange(ValidateField(field));
        return results;
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        var render = false;
        foreach (var piece in new[] { prefix, postfix })
        {
            if (piece is null || !piece.IsReference) continue;
            BoundText.Watch(piece, context, UpdateText, valueSubs);
            render = true;
        }
        if (value is not null && value.IsReference)
        {
            BoundText.Watch(value, context, UpdateText, valueSubs);
            render = true;
        }
        if (render) UpdateText(null);
        BoundText.BindColorAndSize(context, textColorValue, fontSizeValue, text, null, UpdateTextColor, UpdateFontSize, valueSubs);
    }

    public void UpdateText(VUKEvent? e)
    {
        if (context is null) return;
        if (!text.Exists())
        {
            ClearSubs(false);
            return;
        }
        var target = value?.GetValue(context) ?? 0;
        if (animationType != DataBindAnimationType.None && current != target)
        {
            if (animCoroutine is not null) StopCoroutine(animCoroutine);
            animCoroutine = StartCoroutine(Count(current, target));
            return;
        }
        // A value that comes back to the number on display ends a running count there, not at its old end.
        if (animCoroutine is not null)
        {
            StopCoroutine(animCoroutine);
            animCoroutine = null;
        }
        updating = true;
        current = target;
        Show(BoundText.Read(prefix, context), target, BoundText.Read(postfix, context));
        updating = false;
    }

    public void UpdateTextColor(VUKEvent e)
    {
        if (e?.data is null || !text.Exists()) return;
        text!.Color = e.data is Color given ? given : Color.White;
    }

    public void UpdateFontSize(VUKEvent e)
    {
        if (text.Exists()) text!.FontSize = CoerceData<int>(e?.data);
    }

    /// <summary>Writes the shown number (without prefix and postfix), colour and size back; a text that is no number is an error.</summary>
    public void UpdateValues(VUKEvent e)
    {
        if (updating || context is null) return;
        var widget = e?.data as Text ?? text;
        if (!widget.Exists()) return;
        var body = BoundText.StripAffixes(widget!.Value, BoundText.Read(prefix, context), BoundText.Read(postfix, context));
        if (value is not null && value.IsReference) value.SetValue(context, int.Parse(body, NumberStyles.Integer, CultureInfo.CurrentCulture));
        BoundText.WriteBackColorAndSize(context, widget, textColorValue, fontSizeValue);
    }

    private void Show(string before, int number, string after)
    {
        if (text.Exists()) text!.Value = before + number.ToString(CultureInfo.InvariantCulture) + after;
    }

    private IEnumerator Count(int start, int end)
    {
        var before = BoundText.Read(prefix, context!);
        var after = BoundText.Read(postfix, context!);
        var d = animationDurationOrSpeed?.GetValue(context!) ?? 0f;
        updating = true;
        if (animationType == DataBindAnimationType.Duration)
        {
            var progress = 0f;
            current = start;
            // A duration of 0 or less, or none at all, ends at once.
            while (float.IsFinite(d) && progress < d)
            {
                progress += Time.FixedDeltaTime;
                var fraction = Math.Min(progress / d, 1f);
                current = (int)Math.Truncate(start + ((long)end - start) * (double)fraction);
                Show(before, current, after);
                yield return new WaitForFixedUpdate();
            }
        }
        else if (animationType == DataBindAnimationType.Speed)
        {
            current = start;
            // At least one a step, so that a slow speed still arrives; the sign of the speed does not matter.
            // In floats, as authored: 1100 a second at 0.02 s a step is 22, not a hair under it.
            var perStep = (double)Math.Abs(d * Time.FixedDeltaTime);
            var step = double.IsNaN(perStep) ? 1L : (long)Math.Clamp(Math.Truncate(perStep), 1d, uint.MaxValue);
            while (current != end)
            {
                var next = end > current ? Math.Min((long)current + step, end) : Math.Max((long)current - step, end);
                current = (int)next;
                Show(before, current, after);
                yield return new WaitForFixedUpdate();
            }
        }
        current = end;
        Show(before, end, after);
        updating = false;
        animCoroutine = null;
    }

    protected override void OnDestroy()
    {
        textEventsSubscription?.Unsubscribe();
        textEventsSubscription = null;
        base.OnDestroy();
    }
}
