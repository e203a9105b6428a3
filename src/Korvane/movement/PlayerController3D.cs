using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Movement;

/// <summary>
/// Moves the player's character controller (added when missing) every frame: forward by the walk input,
/// right by the strafe input, and down by one unit, all at the current speed. The constant sink keeps the
/// controller pressed onto the ground, so its ground hits keep coming.
/// </summary>
[VUKCategory("Movement")]
[VUKDescription("Adds 3D player controller behaviour.")]
public class PlayerController3D : PlayerControllerBase
{
    [NonSerializedField] public CharacterController? controller;
    [NonSerializedField] public Vector3 moveVector;

    public override Deferred Run(VUKContext context)
    {
        var wasRunning = IsRunning;
        var run = base.Run(context);
        if (!wasRunning && Ready) controller = playerObject!.GetOrAddComponent<CharacterController>();
        return run;
    }

    protected override void Update()
    {
        if (!IsRunning || !Ready || !controller.Exists() || !playerObject.Exists()) return;
        moveVector = new Vector3(0f, -1f, 0f) + Forward * walkInput + Right * strafeInput;
        var speed = currentSpeed;
        controller.Move(moveVector * (speed * Time.DeltaTime));
        currentVelocity = moveVector * speed;
    }
}
