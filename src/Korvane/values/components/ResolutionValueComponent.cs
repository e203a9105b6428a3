namespace Korvane.VUK.Values;

/// <summary>A stored screen resolution object below a value holder.</summary>
public class ResolutionValueComponent : VUKGenericValueComponent<ResolutionComponent?>
{
}
