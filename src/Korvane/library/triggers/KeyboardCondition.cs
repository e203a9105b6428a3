/*
 * Answers from the input state at the moment of the check, keeping nothing between checks and
 * adding nothing to newTargets.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Whether a key (or any key) is held (<see cref="PressType.Down"/>) or not held (<see cref="PressType.Up"/>).</summary>
[VUKCategory("VUK/Input")]
[VUKDescription("Checks whether a key (or any key) is held down or up.")]
public class KeyboardCondition : VUKCondition
{
    public bool anyInput;
    public KeyCodeValue key = new();
    public PressTypeValue direction = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("key"));
        results.AddRange(ValidateField("direction"));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        // With anyInput set, key is not read at all; a missing key field is looked up as
        // KeyCode.None.
        var held = anyInput ? Input.AnyKey : Input.GetKey(key?.GetValue(context) ?? KeyCode.None);
        var watched = direction?.GetValue(context) ?? PressType.Down;
        // An unheld key gives false for Down and true for Up; a value outside these two fails
        // either way.
        return Deferred.Succeed(watched switch
        {
            PressType.Down => held,
            PressType.Up => !held,
            _ => false,
        });
    }
}
