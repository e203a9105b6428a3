using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>
/// The player's chosen screen resolution, as the object the screen service lists for it. Reading looks up
/// the text kept under "SelectedResolution" (by default the current resolution's) among the listed objects.
/// Writing an object with a <see cref="ResolutionComponent"/> stores its text and its three numbers, applies
/// it to the screen at once (keeping full screen), and fires the component's name on the holder with the
/// object; no "ValueChanged" follows and nothing is saved.
/// </summary>
public class SelectedResolutionValueComponent : VUKCustomValueComponent<GameObject?>
{
    public const string SelectedResolutionKey = "SelectedResolution";
    public const string WidthKey = "SelectedResolutionWidth";
    public const string HeightKey = "SelectedResolutionHeight";
    public const string RefreshRateKey = "SelectedResolutionRefreshRate";

    /// <summary>The text of the resolution last found selected.</summary>
    [NonSerializedField] public string? SelectedValue;

    public override GameObject? GetValue(VUKContext context)
    {
        var wanted = Preferences.GetString(SelectedResolutionKey, ResolutionComponent.Describe(Engine.Screen.CurrentResolution));
        if (ScreenSteps.Service is not UIService service) return null;
        foreach (var obj in service.SupportedResolutionsGO)
        {
            if (!obj.Exists() || obj.GetComponent<ResolutionComponent>() is not { } resolution) continue;
            if (resolution.ResolutionString != wanted) continue;
            SelectedValue = wanted;
            return obj;
        }
        return null;
    }

    public override void SetValue(VUKContext context, GameObject? val)
    {
        if (!val.Exists() || val!.GetComponent<ResolutionComponent>() is not { } chosen) return;
        var r = chosen.Resolution;
        Preferences.SetString(SelectedResolutionKey, chosen.ResolutionString);
        Preferences.SetInt(WidthKey, r.Width);
        Preferences.SetInt(HeightKey, r.Height);
        Preferences.SetInt(RefreshRateKey, r.RefreshRate);
        Engine.Screen.SetResolution(r.Width, r.Height, Engine.Screen.FullScreen, r.RefreshRate);
        if (LiveHolder is { } holder) holder.FireEvent(Name, val);
    }
}
