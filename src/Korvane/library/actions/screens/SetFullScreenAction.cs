using System.Collections;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Applies the stored resolution ("SelectedResolutionWidth", "…Height", "…RefreshRate", each defaulting to the
/// current screen's) with full screen on or off, then ends at the end of the frame.
/// </summary>
[VUKCategory("UI/Screens")]
[VUKDescription("Sets full screen on or off at the chosen resolution.")]
public class SetFullScreenAction : VUKYieldAction
{
    public BoolValue isFullScreen = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("isFullScreen"));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        var current = Engine.Screen.CurrentResolution;
        var width = Preferences.GetInt(SelectedResolutionValueComponent.WidthKey, current.Width);
        var height = Preferences.GetInt(SelectedResolutionValueComponent.HeightKey, current.Height);
        var rate = Preferences.GetInt(SelectedResolutionValueComponent.RefreshRateKey, current.RefreshRate);
        Engine.Screen.SetResolution(width, height, isFullScreen?.GetValue(context) ?? false, rate);
        yield return new WaitForEndOfFrame();
    }
}
