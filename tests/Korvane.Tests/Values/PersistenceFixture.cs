using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

/// <summary>Local storage that counts its single-item saves.</summary>
internal sealed class CountingStorage : LocalStorageService
{
    public readonly List<float> saveTimes = new();

    public override Deferred Save(IStorable item, Account? account, Character? character)
    {
        saveTimes.Add(Time.ElapsedTime);
        return base.Save(item, account, character);
    }
}

/// <summary>A fresh world with a persistent data folder of its own, and a host whose holder keeps the globals.</summary>
public abstract class PersistenceFixture : IDisposable
{
    protected PersistenceFixture()
    {
        EngineLoop.Reset();
        Data = Path.Combine(Path.GetTempPath(), "korvane-values-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = Data;
    }

    protected string Data { get; }

    protected VUKContext Context { get; } = new();

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        Application.PersistentDataPath = null!;
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Builds, inactive, a host with a holder of the given storage settings, a storage service and the
    /// value objects that <paramref name="values"/> adds below the holder; then activates it as a scene load would.
    /// </summary>
    internal static (ValueHolder holder, CountingStorage storage) Host(StorageLevel level, string? key, Action<GameObject>? values = null,
        params Type[] moreServices)
    {
        var root = new GameObject("Conductor");
        root.SetActive(false);
        var holder = root.AddComponent<ValueHolder>();
        holder.storageLevel = level;
        holder.storageKey = key;
        root.AddComponent<Conductor>();
        var storage = Child(root, "Storage").AddComponent<CountingStorage>();
        foreach (var type in moreServices) Child(root, type.Name).AddComponent(type);
        values?.Invoke(root);
        root.SetActive(true);
        return (holder, storage);
    }

    internal static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    internal static T Value<T>(GameObject parent, string name, bool persist = true) where T : VUKCustomMonoBehaviour
    {
        var component = Child(parent, name).AddComponent<T>();
        component.persist = persist;
        return component;
    }

    protected string SaveFile(params string[] folders) => Path.Combine([Data, .. folders, "ValueHolder.kvs"]);

    protected Dictionary<string, object?> ReadSave(params string[] folders) => Json.ParseObject(File.ReadAllText(SaveFile(folders)));

    /// <summary>The saved entry of one value component.</summary>
    protected object? SavedValue(string name, params string[] folders) =>
        ((Dictionary<string, object?>)((Dictionary<string, object?>)ReadSave(folders)["values"]!)[name]!)["value"];
}
