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
