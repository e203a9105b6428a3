namespace Korvane.Engine;

/// <summary>A project folder that cannot be used: a missing or malformed project.json, or a build list naming missing scenes.</summary>
public sealed class ProjectException : Exception
{
    public ProjectException(string message) : base(message)
    {
    }
}
