namespace Korvane.Engine;

/// <summary>Resumes after rendering, before objects marked for destruction leave the tree.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
