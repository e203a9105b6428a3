using System.Globalization;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Lists;

/// <summary>A component whose member serves pages of scores computed on demand, in its own (unsorted) order.</summary>
internal sealed class ScoreBoard : Behaviour
{
    public ScoreSource board = new();
}

internal sealed class ScoreSource : IVUKListDatasource<int>
{
    public readonly List<int> scores = new() { 5, 1, 4, 2 };
    public readonly List<string> calls = new();

    public int Count(VUKContext context)
    {
        calls.Add("Count");
        return scores.Count;
    }

    public List<int> GetRange(VUKContext context, int index, int count)
    {
        calls.Add("GetRange " + index + " " + count);
        return scores.GetRange(index, count);
    }
}

/// <summary>An untyped key that counts its reads, by the owner it was read for.</summary>
internal sealed class CountingKey : UntypedValue
{
    public readonly List<string> reads = new();

    public CountingKey(string name) : base(VUKTargetType.Owner)
    {
        referenceName = name;
    }

    public override object? GetValue(VUKContext context)
    {
        reads.Add(context.owner?.Name ?? "none");
        return base.GetValue(context);
    }
}

/// <summary>A sort record with a field, and a same-named property on its base that the field hides.</summary>
public class RankedBase
{
    public int rank => -1000;
    public string Label { get; set; } = "";
}

public sealed class Ranked : RankedBase
{
    public new int rank;
    public int id;

    public Ranked(int rank, int id, string label = "")
    {
        this.rank = rank;
        this.id = id;
        Label = label;
    }

    public override string ToString() => rank + "#" + id;
}

/// <summary>Sets the current culture for the life of the object.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo saved = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = saved;
}

internal static class ListFixture
{
    /// <summary>A scene object with a holder whose untyped "score" variable holds the given key (none for no key).</summary>
    public static GameObject Scored(string name, object? score, bool withKey = true)
    {
        var obj = new GameObject(name);
        var holder = obj.AddComponent<ValueHolder>();
        if (withKey) holder["score"] = new UntypedValue(score);
        return obj;
    }

    /// <summary>A holder object with one child carrying the component, activated as a scene load would.</summary>
    public static (ValueHolder holder, T component) Holder<T>(string childName) where T : Component
    {
        var obj = new GameObject("Holder");
        obj.SetActive(false);
        var holder = obj.AddComponent<ValueHolder>();
        var child = new GameObject(childName);
        child.Transform.SetParent(obj.Transform, false);
        var component = child.AddComponent<T>();
        obj.SetActive(true);
        return (holder, component);
    }

    public static UntypedValue OwnerKey(string name) => new(VUKTargetType.Owner) { referenceName = name };

    public static string NamesOf(IEnumerable<GameObject> objects) => string.Join(" ", objects.Select(o => o.Name));
}
