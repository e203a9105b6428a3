/*
 * Scales the walk and strafe inputs by the acceleration and adjusts them and the stop amount when
 * the player is off the ground.
 */
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>The force amounts of the physics controllers, with the air control applied.</summary>
internal static class PhysicsForces
{
    public static void Amounts(PlayerControllerBase controller, PlayerGrounded? grounded, FloatValue? acceleration, float stopDistance,
        out float walk, out float strafe, out float stop)
    {
        var a = acceleration?.GetValue(controller.cachedContext ?? new Korvane.VUK.VUKContext(controller.GameObject)) ?? 0f;
        walk = controller.walkInput * a;
        strafe = controller.strafeInput * a;
        stop = stopDistance;
        // A null grounded counts as standing. In the air, jumpControl 0.25 keeps a quarter of both
        // forces and makes stop 0.75.
        if (grounded is not null && !grounded.Grounded)
        {
            walk *= controller.jumpControl;
            strafe *= controller.jumpControl;
            stop = 1f - controller.jumpControl;
        }
    }
}
