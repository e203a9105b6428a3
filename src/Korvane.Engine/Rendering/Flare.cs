namespace Korvane.Engine;

/// <summary>
/// A lens-flare asset that a light can carry. The player draws no flares; the asset is kept so that
/// scenes and actions can assign and restore it.
/// </summary>
public sealed class Flare : EngineObject
{
    public Flare()
    {
        Name = "New Flare";
    }
}
