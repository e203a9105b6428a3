namespace Korvane.Engine;

/// <summary>
/// A wait object polled once per frame (after Update) until <see cref="KeepWaiting"/> is false.
/// One that is already false when yielded costs no frame; one that throws ends the waiting task.
/// </summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
