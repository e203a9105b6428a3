namespace Korvane.Engine.Tests.Platform;

/// <summary>Points the engine's data folders at a fresh temporary folder for one test, and restores them after.</summary>
internal sealed class DataFolderFixture : IDisposable
{
    private readonly string? previous = Environment.GetEnvironmentVariable(Application.DataDirVariable);

    public DataFolderFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "korvane-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Environment.SetEnvironmentVariable(Application.DataDirVariable, Root);
        EngineLoop.Reset();
    }

    public string Root { get; }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Application.DataDirVariable, previous);
        EngineLoop.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
