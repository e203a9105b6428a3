using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Binding;

/// <summary>A component with members of the kinds a member path can name.</summary>
internal sealed class Health : Behaviour
{
    public int hp;
    public float speed;
    public object? thing;
    public Stats? stats;
    public List<object> items = new();
    public List<int> numbers = new() { 1 };
    public IntegerValue level = new(1);
    public bool throwOnRead;

    public int Doubled() => hp * 2;

    public int Scaled(int by) => hp * by;

    public int Fragile => throwOnRead ? throw new InvalidOperationException("broken getter") : hp;

    public List<object> kept = new() { new object() };

    public List<object> FreshCopy => new(kept);

    public List<int> FreshNumbers => new(numbers);
}

/// <summary>A second component class with a member of the same name as <see cref="Health"/>'s.</summary>
internal sealed class Shield : Behaviour
{
    public float hp;
    public object? thing = null;
}

internal sealed class Stats
{
    public Stats? inner;
    public int speed;
    public IntegerValue? typed;
}

internal sealed class Quest
{
    public string Status = "Open";
}

/// <summary>Float members named hp on two component classes, for the search order of a binding.</summary>
internal sealed class Vitals : Behaviour
{
    public float hp;
}

internal sealed class Armor : Behaviour
{
    public float hp;
}

/// <summary>A base class whose name a type segment may give, to show that only the own class counts.</summary>
internal class VitalsBase : Behaviour
{
    public float hp;
}

internal sealed class DerivedVitals : VitalsBase
{
}

/// <summary>An enumeration whose numbers go beyond a long.</summary>
internal enum Vast : ulong
{
    Most = ulong.MaxValue,
}

/// <summary>A member that holds anything, for the conversion rules.</summary>
internal sealed class Slot : Behaviour
{
    public object? member;
}

internal sealed class Purse
{
    public int coins;
}

/// <summary>A component member that serves pages of items.</summary>
internal sealed class Pager : Behaviour
{
    public PagedSource source = new();
}

internal sealed class PagedSource : IVUKListDatasource<int>
{
    public int Count(VUKContext context) => 3;

    public List<int> GetRange(VUKContext context, int index, int count) => Enumerable.Range(index, count).ToList();
}
