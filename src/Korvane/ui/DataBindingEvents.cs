using System.Collections;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// The member-path bindings of one object. Each binding follows a dotted path from a component; the manager
/// polls them at the fastest frequency any caller asked for, and only while someone listens on its bus, and
/// fires the event named after a path when the value there changes.
/// </summary>
[VUKDescription("Follows member paths of the components of this object and announces their changes as events named after the paths.")]
public class DataBindingEvents : VUKEventManager
{
    /// <summary>Every binding made on this object, in creation order; one per component and path.</summary>
    public List<DataBinding> bindings = new();

    /// <summary>How often the bindings are checked; only ever made faster, until <see cref="Reset"/>.</summary>
    public BindingCheckFrequency frequency = BindingCheckFrequency.EveryTenMinutes;

    /// <summary>A poll task is active.</summary>
    [NonSerializedField] public bool running;

    /// <summary>Tells a poll task whether it is still the current one; a task that is not ends at its next wake-up.</summary>
    private int taskGeneration;

    /// <summary>The bindings by component and stored path, so that binding again finds its binding without a search.</summary>
    private readonly Dictionary<(Component, string), DataBinding> index = new();

    /// <summary>Set while binding fires every path before the poll task starts, so a handler that binds again does not start it twice.</summary>
    private bool startingPoll;

    private static readonly Dictionary<BindingCheckFrequency, YieldInstruction> waits = new()
    {
        [BindingCheckFrequency.EndOfFrame] = new WaitForEndOfFrame(),
        [BindingCheckFrequency.TenTimesPerSecond] = new WaitForSeconds(0.1),
        [BindingCheckFrequency.FiveTimesPerSecond] = new WaitForSeconds(0.2),
        [BindingCheckFrequency.TwicePerSecond] = new WaitForSeconds(0.5),
        [BindingCheckFrequency.EverySecond] = new WaitForSeconds(1),
        [BindingCheckFrequency.EveryTwoSeconds] = new WaitForSeconds(2),
        [BindingCheckFrequency.EveryFiveSeconds] = new WaitForSeconds(5),
        [BindingCheckFrequency.EveryTenSeconds] = new WaitForSeconds(10),
        [BindingCheckFrequency.EveryFifteenSeconds] = new WaitForSeconds(15),
        [BindingCheckFrequency.EveryThirtySeconds] = new WaitForSeconds(30),
        [BindingCheckFrequency.EveryMinute] = new WaitForSeconds(60),
        [BindingCheckFrequency.EveryFiveMinutes] = new WaitForSeconds(300),
        [BindingCheckFrequency.EveryTenMinutes] = new WaitForSeconds(600),
    };

    /// <summary>
    /// The path under which a binding of <paramref name="c"/> at <paramref name="propertyName"/> is stored and
    /// announced: on an object holder, "Object" when the path is the class name of the held object, else
    /// "Object." followed by the path; the path itself on any other component.
    /// </summary>
    public static string StoredPath(Component c, string propertyName)
    {
        if (c is not ObjectHolder holder) return propertyName;
        return holder.obj is not null && holder.obj.GetType().Name == propertyName
            ? ObjectHolder.OBJECT_EVENT_NAME
            : ObjectHolder.OBJECT_EVENT_NAME + "." + propertyName;
    }

    /// <summary>
    /// Gets or makes the binding of <paramref name="c"/> at the path, makes the manager poll at least as often
    /// as <paramref name="freq"/>, starts polling when needed and returns the member's current value. Listen on
    /// this bus under <see cref="StoredPath"/> for its changes. A missing or destroyed component binds nothing.
    /// </summary>
    public object? BindData(Component c, string propertyName, BindingCheckFrequency freq)
    {
        if (!c.Exists() || propertyName is null) return null;
        try
        {
            var path = StoredPath(c, propertyName);
            if (freq >= BindingCheckFrequency.Update && freq < frequency) frequency = freq;
            if (IsActiveAndEnabled && !running && !startingPoll && IsTimed(frequency))
            {
                startingPoll = true;
                try
                {
                    MarkAllChanged();
                }
                finally
                {
                    startingPoll = false;
                }
                // A handler may have started it, or switched the manager off, meanwhile.
                if (!running && IsActiveAndEnabled) StartPolling();
            }
            if (index.TryGetValue((c, path), out var existing)) return existing.Value;
            var binding = new DataBinding(c, path, this);
            bindings.Add(binding);
            index[(c, path)] = binding;
            return binding.Value;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, GameObject);
            return null;
        }
    }

    /// <summary>Writes the value through every binding whose path is exactly the given one, in list order; fires nothing.</summary>
    public void SetPropertyValue(string propertyName, object? newValue)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.propertyName != propertyName) continue;
            try
            {
                binding.Value = newValue;
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, GameObject);
            }
        }
    }

    /// <summary>Resolves again and announces every binding whose path is the given one or lies below it.</summary>
    public void MarkChanged(string propertyName)
    {
        if (propertyName is null) return;
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            var path = binding.propertyName;
            var matches = path == propertyName ||
                          (path.Length > propertyName.Length && path[propertyName.Length] == '.' && path.StartsWith(propertyName, StringComparison.Ordinal));
            if (matches) Mark(binding);
        }
    }

    /// <summary>Resolves again and announces every binding, in list order.</summary>
    public void MarkAllChanged()
    {
        for (var i = 0; i < bindings.Count; i++) Mark(bindings[i]);
    }

    public bool HasBinding(string propertyName)
    {
        foreach (var binding in bindings)
            if (binding.propertyName == propertyName) return true;
        return false;
    }

    /// <summary>
    /// Back to the first state, for an object handed out again: no listeners, no bindings, the slowest
    /// frequency and no poll task.
    /// </summary>
    public void Reset()
    {
        callbacks.Clear();
        foreach (var binding in bindings) binding.ReleaseSubscriptions();
        bindings.Clear();
        index.Clear();
        frequency = BindingCheckFrequency.EveryTenMinutes;
        StopPolling();
    }

    /// <summary>Tests every binding for a change, but only while someone listens on this bus.</summary>
    public void Check()
    {
        if (HasNoSubscribers) return;
        // Bindings made by a handler during the check are tested too.
        for (var i = 0; i < bindings.Count; i++)
        {
            try
            {
                bindings[i].CheckValue(this);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, GameObject);
            }
        }
    }

    // Unlike other event managers, a binding manager does not enter its object in the name registry.
    protected override void Start()
    {
    }

    protected override void Update()
    {
        if (frequency == BindingCheckFrequency.Update) Check();
    }

    protected override void FixedUpdate()
    {
        if (frequency == BindingCheckFrequency.FixedUpdate) Check();
    }

    /// <summary>The engine ends the object's tasks when it is deactivated; the next binding must start a new one.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        StopPolling();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopPolling();
        // The subscriptions along the paths live on other objects' buses.
        foreach (var binding in bindings) binding.ReleaseSubscriptions();
    }

    private void Mark(DataBinding binding)
    {
        try
        {
            binding.MarkChanged(this);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, GameObject);
        }
    }

    private void StartPolling()
    {
        var generation = ++taskGeneration;
        running = true;
        if (StartCoroutine(Poll(generation)) is null) running = false;
    }

    private void StopPolling()
    {
        taskGeneration++;
        running = false;
    }

    private IEnumerator Poll(int generation)
    {
        var hadTargets = false;
        var iterations = 0;
        while (running && generation == taskGeneration)
        {
            var current = frequency;
            if (!IsTimed(current))
            {
                // The per-frame or per-physics-step hook takes over.
                running = false;
                yield break;
            }
            yield return waits[current];
            if (generation != taskGeneration) yield break;
            Check();
            if (HasNoSubscribers)
            {
                if (hadTargets || iterations > 2)
                {
                    running = false;
                    yield break;
                }
            }
            else
            {
                hadTargets = true;
            }
            iterations++;
        }
    }

    private static bool IsTimed(BindingCheckFrequency f) =>
        f is not (BindingCheckFrequency.Update or BindingCheckFrequency.FixedUpdate or BindingCheckFrequency.Never) &&
        f >= BindingCheckFrequency.Update && f <= BindingCheckFrequency.Never;
}
