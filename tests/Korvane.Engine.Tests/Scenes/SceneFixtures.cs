/*
 * Component, enum and settings types that give the scene tests known fields and defaults to load,
 * copy and compare. The constructor values differ from the type's zero value where a test must
 * tell "kept from the constructor" from "never set", so changing one breaks the assertions that
 * quote it.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Scenes;

public enum Mood
{
    Calm = 0,
    /// <summary>
    /// The gap in the numbering keeps the value apart from the position in the list: Angry is
    /// second but has the value 3.
    /// </summary>
    Angry = 3,
}

public sealed class Range
{
    public float min = 1f;
    public float max = 2f;
}

public sealed class Holder
{
    public string label = "ctor";
    public Range range = new();
}

public abstract class FixtureBase : Behaviour
{
    /// <summary>
    /// Private and declared in the base class, so it is reached only if inherited fields are
    /// searched for SerializeField.
    /// </summary>
    [SerializeField] private int baseSecret = 5;

    public int BaseSecret => baseSecret;
}

/// <summary>A component with a field of every serialisable kind the scene files support.</summary>
public sealed class Everything : FixtureBase
{
    public int count;
    public float speed = 1.5f;
    public double precise;
    public long big;
    public string? title = "untitled";
    public bool flag;
    public Mood mood;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 quad;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public LayerMask mask;
    public List<int> numbers = new();
    public string[] words = Array.Empty<string>();
    public Holder holder = new();
    public List<Range> ranges = new();
    public Type? kind;
    public GameObject? other;
    public Transform? otherTransform;
    public Everything? sibling;
    public List<GameObject> many = new();
    [SerializeField] private string hidden = "h";
    [NonSerializedField] public int runtimeOnly = 7;
    /// <summary>
    /// A public field of a type that scene files refuse; the "ctor" entry shows that it was left
    /// alone.
    /// </summary>
    public Dictionary<string, int> table = new() { ["ctor"] = 1 };

    public string Hidden => hidden;
}

public sealed class TestMarker : Behaviour
{
    public int value;
}

public sealed class TestSettings : ConfigurationAsset
{
    public int level = 1;
    public string greeting = "hi";
    public GameObject? prefab;
    public TestSettings? next;
    public int loadedCalls;

    protected internal override void OnLoaded() => loadedCalls++;
}

/// <summary>
/// Two nested types share the short name Twin, so a file must add the enclosing class name to
/// choose one.
/// </summary>
public static class FirstKind
{
    public sealed class Twin : Component
    {
    }
}

public static class SecondKind
{
    public sealed class Twin : Component
    {
    }
}

/// <summary>Untyped fields: one that asks to be saved, and a public one that does not.</summary>
public sealed class UntypedFields : Component
{
    [SerializeField] public object? anything;
    public object? runtimeState = "ctor";
}
