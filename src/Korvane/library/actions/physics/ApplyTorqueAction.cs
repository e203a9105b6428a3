/*
 * Supplies the torque-specific parts of PushAction: the amount, the list of running coroutines,
 * and how a 3D or 2D body is turned. The base class decides when to push.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Adds a torque to each target's body, once or after every physics step; a 2D body takes the x component.</summary>
[VUKCategory("Physics")]
[VUKDescription("Adds a torque to the target objects' rigidbodies, once or continuously.")]
public class ApplyTorqueAction : PushAction
{
    public Vector3Value torqueAmount = new();

    [NonSerializedField] public List<Coroutine> appliedTorques = new();

    protected override Vector3Value? Amount => torqueAmount;

    /// <summary>
    /// Redirects the base class's task list to this class's own field, so both names reach the same
    /// list.
    /// </summary>
    protected override List<Coroutine> Tasks { get => appliedTorques; set => appliedTorques = value; }

    protected override void Push(Rigidbody body, Vector3 amount) => body.AddTorque(amount, forceMode);

    /// <summary>
    /// A 2D torque is a single number, so (5, 0, 90) applies 5.
    /// </summary>
    protected override void Push(Rigidbody2D body, Vector3 amount) => body.AddTorque(amount.X, forceMode2D);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("torqueAmount"));
        AddPushWarnings(results, "torqueAmount", "torque");
        return results;
    }
}
