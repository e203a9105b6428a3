using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Tests.Storage;

/// <summary>A fresh world and an empty persistent data folder of its own for each test.</summary>
public abstract class StorageFixture : IDisposable
{
    protected StorageFixture()
    {
        EngineLoop.Reset();
        Sandbox = Path.Combine(Path.GetTempPath(), "korvane-storage-" + Guid.NewGuid().ToString("N"));
        Data = Path.Combine(Sandbox, "data");
        Directory.CreateDirectory(Data);
        Application.PersistentDataPath = Data;
        Storage = new GameObject("LocalStorageService").AddComponent<LocalStorageService>();
    }

    /// <summary>Holds the data folder, so a test can see whether anything was written beside it.</summary>
    protected string Sandbox { get; }

    protected string Data { get; }

    protected LocalStorageService Storage { get; }

    public virtual void Dispose()
    {
        Application.PersistentDataPath = null!;
        EngineLoop.Reset();
        try
        {
            Directory.Delete(Sandbox, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    protected string DataFile(params string[] parts) => Path.Combine([Data, .. parts]);

    /// <summary>Every file under the sandbox, relative to it with '/' separators, sorted.</summary>
    protected List<string> SandboxFiles() =>
        Directory.EnumerateFiles(Sandbox, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Sandbox, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    protected static object? Resolved(Deferred deferred)
    {
        Assert.True(deferred.called, "the operation should be finished when the call returns");
        Assert.IsNotType<Exception>(deferred.result, exactMatch: false);
        return deferred.result;
    }

    /// <summary>The error a Deferred failed with; the failure counts as handled afterwards.</summary>
    protected static Exception Failure(Deferred deferred)
    {
        Assert.True(deferred.called, "the operation should be finished when the call returns");
        var error = Assert.IsAssignableFrom<Exception>(deferred.result);
        deferred.AddErrback((_, _) => null);
        return error;
    }

    /// <summary>A conductor whose children carry services of the given types, in that order.</summary>
    protected static Conductor StartConductor(params Type[] serviceTypes)
    {
        var root = new GameObject("Conductor");
        root.SetActive(false);
        foreach (var type in serviceTypes)
        {
            var child = new GameObject(type.Name);
            child.AddComponent(type);
            child.Transform.SetParent(root.Transform, false);
        }
        var conductor = root.AddComponent<Conductor>();
        root.SetActive(true);
        return conductor;
    }

    protected static T Service<T>() where T : class =>
        Conductor.instance!.GetLocalServiceByInterface<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);
}
