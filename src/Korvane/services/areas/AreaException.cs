namespace Korvane.Areas;

/// <summary>An area change that failed at its area: the engine refused its scene's load or unload.</summary>
public class AreaException : Exception
{
    public AreaException(string message, Area area) : base(message)
    {
        Area = area;
    }

    public Area Area { get; }
}
