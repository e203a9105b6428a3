/*
 * Modifier step that turns text it is handed into capitals.
 */
using System.Globalization;

namespace Korvane.VUK;

[VUKCategory("UI")]
[VUKDescription("Shows the bound text in upper case.")]
public class UppercaseDataBindText : ModifyDataBindText
{
    /// <summary>
    /// Null yields an empty string; casing follows the current culture, so Turkish "i" becomes "İ".
    /// </summary>
    public override string ModifyText(VUKContext context, string text) => (text ?? "").ToUpper(CultureInfo.CurrentCulture);
}
