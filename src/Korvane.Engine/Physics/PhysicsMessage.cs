namespace Korvane.Engine;

/// <summary>
/// One contact or trigger report as <see cref="Physics.MessageSent"/> passes it on. Stays are reported only
/// when a behaviour listens for them. <see cref="ForA"/> and <see cref="ForB"/> are the records each side
/// received (null for triggers).
/// </summary>
public readonly record struct PhysicsMessage(PhysicsMessageKind Kind, Collider A, Collider B, Collision? ForA, Collision? ForB);
