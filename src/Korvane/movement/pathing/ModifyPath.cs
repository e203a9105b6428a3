using Korvane.Engine;

/// <summary>
/// Marks an obstacle collider for the navigation grids: the cells under it are blocked, or cost
/// <see cref="costModifier"/> more to enter. Grids read it once, when they start.
/// </summary>
public class ModifyPath : Behaviour
{
    public bool blockPath;
    public float costModifier;
}
