using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Whether a mouse button (or any of the three main ones) is held (<see cref="PressType.Down"/>) or not (<see cref="PressType.Up"/>).</summary>
[VUKCategory("VUK/Input")]
[VUKDescription("Checks whether a mouse button is held down or up.")]
public class MouseButtonCondition : VUKCondition
{
    public MouseButtonValue mouseButton = new();
    public PressTypeValue direction = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("mouseButton"));
        results.AddRange(ValidateField("direction"));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var chosen = mouseButton?.GetValue(context) ?? MouseButton.Left;
        // Any asks button number 3 as well as the three main buttons.
        var held = Input.GetMouseButton((int)chosen)
            || (chosen == MouseButton.Any && (Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2)));
        var watched = direction?.GetValue(context) ?? PressType.Down;
        return Deferred.Succeed(watched switch
        {
            PressType.Down => held,
            PressType.Up => !held,
            _ => false,
        });
    }
}
