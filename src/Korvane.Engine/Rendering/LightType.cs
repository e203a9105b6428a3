namespace Korvane.Engine;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
    /// <summary>A rectangle that lights one side; the player draws it as a point light.</summary>
    Area = 3,
}
