/*
 * Supplies the force-specific parts of PushAction: the amount, the list of running coroutines, and
 * how a 3D or 2D body is pushed. The base class decides when to push.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Adds a force to each target's body (on a 2D body its x and y), once or after every physics step.</summary>
[VUKCategory("Physics")]
[VUKDescription("Adds a force to the target objects' rigidbodies, once or continuously.")]
public class ApplyForceAction : PushAction
{
    public Vector3Value forceAmount = new();

    [NonSerializedField] public List<Coroutine> appliedForces = new();

    protected override Vector3Value? Amount => forceAmount;

    /// <summary>
    /// Redirects the base class's task list to this class's own field, so both names reach the same
    /// list.
    /// </summary>
    protected override List<Coroutine> Tasks { get => appliedForces; set => appliedForces = value; }

    protected override void Push(Rigidbody body, Vector3 amount) => body.AddForce(amount, forceMode);

    /// <summary>
    /// Z is dropped for a 2D body: (1, 2, 3) pushes with (1, 2).
    /// </summary>
    protected override void Push(Rigidbody2D body, Vector3 amount) => body.AddForce(new Vector2(amount.X, amount.Y), forceMode2D);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("forceAmount"));
        AddPushWarnings(results, "forceAmount", "force");
        return results;
    }
}
