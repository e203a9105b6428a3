namespace Korvane.Engine;

/// <summary>Base of the engine's wait objects that a resumable task can yield.</summary>
public abstract class YieldInstruction
{
}
