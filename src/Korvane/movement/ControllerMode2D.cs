namespace Korvane.Movement;

/// <summary>How the 2D controllers read their input.</summary>
public enum ControllerMode2D
{
    /// <summary>Walk along the player's forward, strafe along its right, and turn.</summary>
    TopDownMode = 0,

    /// <summary>Walk along the world's x axis.</summary>
    SideScrollMode = 1,
}
