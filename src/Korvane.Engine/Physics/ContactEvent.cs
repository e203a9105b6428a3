namespace Korvane.Engine;

/// <summary>A report waiting to be delivered to both sides of a pair.</summary>
internal readonly record struct ContactEvent(
    PhysicsMessageKind Kind,
    Collider A,
    Collider B,
    GameObject? BodyObjectA,
    GameObject? BodyObjectB,
    Collision? ForA,
    Collision? ForB);
