/*
 * Names the enter, stay and exit stages of trigger and collision reports.
 */
namespace Korvane.Engine;

public enum PhysicsMessageKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}
