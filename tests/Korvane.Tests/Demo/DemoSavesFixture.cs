using Korvane.Engine;

namespace Korvane.Tests.Demo;

/// <summary>Each demo test starts from a fresh world and keeps the demo's saves in a folder of its own.</summary>
public abstract class DemoSavesFixture : IDisposable
{
    protected DemoSavesFixture(string name)
    {
        Data = Path.Combine(Path.GetTempPath(), "korvane-demo-" + name + "-" + Guid.NewGuid().ToString("N"));
        EngineLoop.Reset();
        Application.PersistentDataPath = Data;
    }

    /// <summary>The folder the demo saves into.</summary>
    protected string Data { get; }

    public void Dispose()
    {
        EngineLoop.Reset();
        Application.PersistentDataPath = null!;
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
    }
}
