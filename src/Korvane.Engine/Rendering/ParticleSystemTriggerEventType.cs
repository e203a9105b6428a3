/*
 * Classifies trigger reports; the values also index the report lists.
 */
namespace Korvane.Engine;

public enum ParticleSystemTriggerEventType
{
    Inside = 0,
    Outside = 1,
    Enter = 2,
    Exit = 3,
}
