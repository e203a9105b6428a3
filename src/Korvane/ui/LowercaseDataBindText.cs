/*
 * Lowercases each prefix, body or postfix the inherited flags select.
 */
using System.Globalization;

namespace Korvane.VUK;

[VUKCategory("UI")]
[VUKDescription("Shows the bound text in lower case.")]
public class LowercaseDataBindText : ModifyDataBindText
{
    /// <summary>
    /// Null gives ""; casing follows the current culture, so Turkish turns "I" into "ı".
    /// </summary>
    public override string ModifyText(VUKContext context, string text) => (text ?? "").ToLower(CultureInfo.CurrentCulture);
}
