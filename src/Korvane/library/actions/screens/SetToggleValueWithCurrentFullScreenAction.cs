using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Sets every toggle on the target objects on when the screen is full screen and off otherwise, then stops.</summary>
[VUKCategory("UI/Screens")]
[VUKDescription("Shows the current full-screen state on toggles.")]
public class SetToggleValueWithCurrentFullScreenAction : VUKAction
{
    public VUKTarget target = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var fullScreen = Engine.Screen.FullScreen;
        target?.WithTargets(context, obj =>
        {
            foreach (var toggle in obj.GetComponents<Toggle>()) toggle.IsOn = fullScreen;
        });
        Stop();
        return run;
    }
}
