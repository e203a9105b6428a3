namespace Korvane.VUK;

/// <summary>Replaces, option by option in list order, every occurrence of an option's old text by its new text.</summary>
[VUKCategory("UI")]
[VUKDescription("Replaces texts in the bound text.")]
public class ReplaceCharsDataBindText : ModifyDataBindText
{
    public List<ReplaceOptions> replaceOptions = new();

    public override string ModifyText(VUKContext context, string text)
    {
        text ??= "";
        if (replaceOptions is null) return text;
        foreach (var option in replaceOptions)
        {
            var old = option?.oldValue?.GetValue(context);
            // An empty old text would match everywhere.
            if (string.IsNullOrEmpty(old)) continue;
            text = text.Replace(old, option!.newValue?.GetValue(context) ?? "", StringComparison.Ordinal);
        }
        return text;
    }
}
