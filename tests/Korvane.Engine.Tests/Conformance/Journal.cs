namespace Korvane.Engine.Tests.Conformance;

/// <summary>Records lifecycle calls as "object.Call" in the order they happen.</summary>
internal sealed class Journal
{
    public static readonly List<string> Calls = new();

    public static void Clear() => Calls.Clear();

    public static void Add(string entry) => Calls.Add(entry);

    /// <summary>The recorded calls without fixed steps, whose number per frame depends on the frame length.</summary>
    public static List<string> WithoutFixed() => Calls.Where(c => !c.EndsWith(".FixedUpdate", StringComparison.Ordinal)).ToList();

    /// <summary>The recorded calls that end with one of the given suffixes, in order.</summary>
    public static List<string> Only(params string[] suffixes) =>
        Calls.Where(c => suffixes.Any(s => c.EndsWith("." + s, StringComparison.Ordinal))).ToList();
}

/// <summary>Writes every lifecycle call into the <see cref="Journal"/>; hooks let a test act inside a callback.</summary>
internal class Logged : Behaviour
{
    public Action<Logged>? OnEnableDo;
    public Action<Logged>? OnDisableDo;
    public Action<Logged>? OnDestroyDo { get; set; }
    public Action<Logged>? OnUpdateDo;

    public static Action<Logged>? NextAwake;

    private void Note(string call) => Journal.Add(Name + "." + call);

    protected internal override void Awake()
    {
        Note("Awake");
        var once = NextAwake;
        NextAwake = null;
        once?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        Note("OnEnable");
        OnEnableDo?.Invoke(this);
    }

    protected internal override void Start() => Note("Start");

    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void Update()
    {
        Note("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void OnDisable()
    {
        Note("OnDisable");
        OnDisableDo?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        Note("OnDestroy");
        OnDestroyDo?.Invoke(this);
    }

    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
}

/// <summary>A second logged component type, for tests about component order on one object.</summary>
internal sealed class LoggedToo : Logged
{
}
