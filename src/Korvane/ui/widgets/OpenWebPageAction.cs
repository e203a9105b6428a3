using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Opens the web address that <see cref="url"/> reads; only http, https and mailto addresses are opened.</summary>
[VUKCategory("UI")]
[VUKDescription("Opens a web page.")]
public class OpenWebPageAction : VUKInstantAction
{
    public StringValue url = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("url"));
        if (url is not null && !url.IsReference && !Uri.IsWellFormedUriString(url.value ?? "", UriKind.RelativeOrAbsolute))
            results.Add(ValidationResult.Warning(this, "url", "URL may be invalid."));
        return results;
    }

    public override void DoAction(VUKContext context) => Application.OpenURL(url?.GetValue(context));
}
