using Korvane.Bundles;
using Korvane.Engine;
using Korvane.Localization;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

/// <summary>A variable that lives as a component, as value components do.</summary>
internal sealed class FloatComponent : Behaviour, IVUKValue<float>
{
    public float stored;
    public ValueHolder? holder;
    public string? nameThere;

    /// <summary>
    /// Keeps the holder and name it was given, so a test can check where the component was
    /// registered.
    /// </summary>
    public void SetNameSpace(ValueHolder? ns, string? name) => (holder, nameThere) = (ns, name);
    public object? GetGenericValue(VUKContext context) => stored;
    /// <summary>
    /// Accepts only a boxed float. A boxed int such as 1 throws InvalidCastException and null
    /// throws NullReferenceException, leaving the stored number as it was.
    /// </summary>
    public void SetGenericValue(VUKContext context, object? val) => stored = (float)val!;
    /// <summary>
    /// Offers no events, so callers must cope with a null subscription.
    /// </summary>
    public EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once) => null;
    public Type GetValueType() => typeof(float);
    public void MarkChanged(VUKContext context) { }
    public float GetValue(VUKContext context) => stored;
    public void SetValue(VUKContext context, float val) => stored = val;
    public override string ToString() => stored.ToString(System.Globalization.CultureInfo.CurrentCulture);
}

/// <summary>An untyped variable that is a component, not an untyped typed value.</summary>
internal sealed class ObjectComponent : Behaviour, IVUKValue<object?>
{
    public object? stored;

    public void SetNameSpace(ValueHolder? ns, string? name) { }
    public object? GetGenericValue(VUKContext context) => stored;
    /// <summary>
    /// Stores whatever it gets, null included, with no cast that could fail.
    /// </summary>
    public void SetGenericValue(VUKContext context, object? val) => stored = val;
    public EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once) => null;
    public Type GetValueType() => typeof(object);
    public void MarkChanged(VUKContext context) { }
    public object? GetValue(VUKContext context) => stored;
    public void SetValue(VUKContext context, object? val) => stored = val;
    public override string ToString() => stored?.ToString() ?? "";
}

/// <summary>A component whose member is a list data source, which a binding keeps instead of reading a value from it.</summary>
internal sealed class Pages : Behaviour
{
    /// <summary>
    /// Declared by its interface, so code that inspects the member's type sees a list source and
    /// not the private class.
    /// </summary>
    public IVUKListDatasource pages = new ThreePages();

    private sealed class ThreePages : IVUKListDatasource
    {
        public int Count(VUKContext context) => 3;
    }
}

internal sealed class FakeBundles : ServiceBehaviour, IAssetBundleService
{
    public readonly Dictionary<string, AssetBundle> loaded = new();

    public void Initialize(Conductor conductor) { }
    public Deferred Stop() => Deferred.Succeed(true);
    public int TotalDownloadingBundles => 0;
    public float TotalProgress => 1f;
    /// <summary>
    /// Downloads always fail, so a test has to place its bundles in the dictionary beforehand.
    /// </summary>
    public Deferred DownloadBundle(string filename, uint crc) => Deferred.Fail(new NotSupportedException());
    public bool HaveBundle(string filename) => loaded.ContainsKey(filename);
    /// <summary>
    /// Throws KeyNotFoundException for a name that was not loaded; HaveBundle tells beforehand
    /// whether it is there.
    /// </summary>
    public AssetBundle GetBundle(string filename) => loaded[filename];
    /// <summary>
    /// Returns true only if the bundle was present. The second argument has no effect here.
    /// </summary>
    public bool UnloadBundle(string filename, bool unloadAllLoadedObjects) => loaded.Remove(filename);
    public void UnloadAllBundles(bool unloadAllLoadedObjects) => loaded.Clear();
    public void UpdateProgress(string filename, float progress) { }
}

internal sealed class FakeLocalizer : ServiceBehaviour, ILocalizationService
{
    public readonly Dictionary<string, string> texts = new();

    public void Initialize(Conductor conductor) { }
    public Deferred Stop() => Deferred.Succeed(true);
    /// <summary>
    /// An unknown id comes back unchanged, so a missing translation shows up as its key: with no
    /// entry for "greet" the result is "greet".
    /// </summary>
    public string GetLocalizedString(string id) => texts.TryGetValue(id, out var text) ? text : id;
    public void SetLocale(string loc) { }
    public string GetLocale() => "";
    public bool GetShowDebugLogs() => false;
}

internal static class ValueScene
{
    /// <summary>A conductor with a value holder and one child per service, built before the conductor wakes.</summary>
    public static (Conductor conductor, ValueHolder holder) Conductor(params Type[] services)
    {
        var root = new GameObject("Conductor");
        // Nothing may wake until the service children exist, since the conductor has to find them
        // when it starts. Activating the root earlier would start it without them.
        root.SetActive(false);
        foreach (var type in services)
        {
            var child = new GameObject(type.Name);
            child.Transform.SetParent(root.Transform, false);
            // Added by runtime type, so each entry in services must be a component type.
            child.AddComponent(type);
        }
        var holder = root.AddComponent<ValueHolder>();
        var conductor = root.AddComponent<Korvane.VUK.Conductor>();
        // Wakes the root and its children together, which is why callers can ask the returned
        // conductor for its services straight away.
        root.SetActive(true);
        return (conductor, holder);
    }

    public static ValueHolder Holder(string name, GameObject? parent = null)
    {
        var obj = new GameObject(name);
        // Without a parent the object stays at the top level of the scene.
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<ValueHolder>();
    }
}
