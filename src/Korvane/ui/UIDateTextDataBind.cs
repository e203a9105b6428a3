using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Shows prefix + a date + postfix in the text on its object: in the general format, in a pattern, or as the
/// time between now and the date in its largest unit. The text modifiers beside it apply.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Shows a date value, formatted or as the time left, in the text on this object.")]
public class UIDateTextDataBind : ModifiableTextDataBind
{
    public LocalizedValue prefix = new();
    public DateTimeValue dateValue = new();
    public LocalizedValue postfix = new();
    public ColorValue textColorValue = new();
    public IntegerValue fontSizeValue = new();
    public DateDisplayType displayType = DateDisplayType.Normal;
    /// <summary>The date pattern of <see cref="DateDisplayType.Formatted"/>.</summary>
    public StringValue format = new();

    [NonSerializedField] public List<ModifyDataBindText> modifyActions = new();

    private protected override ColorValue? TextColorValue => textColorValue;
    private protected override IntegerValue? FontSizeValue => fontSizeValue;

    protected override void Awake()
    {
        base.Awake();
        modifyActions = TextModifiers(() => UpdateText(null));
    }

    protected override void WriteBack(VUKEvent e) => UpdateValues(e);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "dateValue", "textColorValue", "fontSizeValue" })
            results.AddRange(ValidateField(field));
        return results;
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        foreach (var piece in new[] { prefix, postfix })
            if (piece is not null && piece.IsReference) BoundText.Watch(piece, context, UpdateText, valueSubs);
        BoundText.Watch(dateValue, context, UpdateText, valueSubs);
        UpdateText(null);
        BindColorAndSize(modifyAuthoredColor: false, callbackToModifiers: true);
    }

    public void UpdateText(VUKEvent? e)
    {
        if (context is null || !KeepsText()) return;
        var body = Body(dateValue?.GetValue(context) ?? default);
        text!.Value = BoundText.Compose(context, BoundText.Read(prefix, context), body, BoundText.Read(postfix, context), modifyActions);
    }

    /// <summary>Only the colour and the size go back; a shown date is not read.</summary>
    public void UpdateValues(VUKEvent e) => WriteBackColorAndSize(e);

    private string Body(DateTime date)
    {
        switch (displayType)
        {
            case DateDisplayType.Normal:
                return date.ToString(CultureInfo.CurrentCulture);
            case DateDisplayType.Formatted:
                var pattern = format?.GetValue(context!) ?? "";
                try
                {
                    return date.ToString(pattern, CultureInfo.CurrentCulture);
                }
                catch (FormatException)
                {
                    EngineLog.Warning("The date format '" + pattern + "' of " + Name + " is not a valid pattern.", GameObject);
                    return "";
                }
            case DateDisplayType.Delta:
                return TimeLeft(date - DateTime.Now);
            default:
                return "";
        }
    }

    /// <summary>The largest non-zero part of the difference with its unit; the sign is dropped.</summary>
    public static string TimeLeft(TimeSpan difference)
    {
        var (count, one, many) = difference switch
        {
            { Days: not 0 } => (difference.Days, " Day", " Days"),
            { Hours: not 0 } => (difference.Hours, " Hour", " Hours"),
            { Minutes: not 0 } => (difference.Minutes, " Minute", " Minutes"),
            { Seconds: not 0 } => (difference.Seconds, " Second", " Seconds"),
            _ => (0, "", ""),
        };
        if (count == 0) return "";
        // A TimeSpan's days stay far from int.MinValue, so the magnitude is always representable.
        var magnitude = Math.Abs(count);
        return magnitude.ToString(CultureInfo.CurrentCulture) + (magnitude == 1 ? one : many);
    }
}
