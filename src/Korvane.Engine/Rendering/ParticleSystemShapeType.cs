/*
 * Selects the region where new particles are born.
 */
namespace Korvane.Engine;

public enum ParticleSystemShapeType
{
    Sphere = 0,
    Hemisphere = 2,
    Cone = 4,
    Box = 5,
    Circle = 10,
}
