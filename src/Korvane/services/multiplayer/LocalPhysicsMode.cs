namespace Korvane.Multiplayer;

/// <summary>Whether a scene changed through the multiplayer service gets physics of its own.</summary>
public enum LocalPhysicsMode
{
    None = 0,
    Physics2D = 1,
    Physics3D = 2,
}
