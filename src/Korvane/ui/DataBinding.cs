using System.Collections.Concurrent;
using System.Reflection;
using Korvane.Engine;
using Korvane.VUK.Extensions;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// One dotted member path followed from one component. The chain of members and of the values they gave is
/// cached, so a check reads only the last member from its cached parent and walks the whole chain only when
/// that read shows no change.
/// </summary>
[Serializable]
public class DataBinding
{
    /// <summary>The bound component; the path's first segment is read from it.</summary>
    public Component? component;

    /// <summary>The member found for each resolved segment; null stands for a method that needs arguments, which reads as none.</summary>
    [NonSerializedField] public List<MemberAccessor?>? memberInfos;

    /// <summary>The value each resolved segment gave, in path order; a typed value is kept as the typed value itself.</summary>
    [NonSerializedField] public List<object?>? propertyValues;

    /// <summary>The path as the manager stores it, and the name of the event fired for it.</summary>
    public string propertyName = "";

    /// <summary>Logs why a path stops resolving.</summary>
    public bool debug;

    /// <summary>The change subscription made for each resolved segment, or null.</summary>
    [NonSerializedField] public List<EventSubscription?>? subs;

    [NonSerializedField] public string[]? splitName;

    [NonSerializedField] public DataBindingEvents? manager;

    /// <summary>The last resolution stopped early, at a none or at a segment that names no member.</summary>
    [NonSerializedField] public bool encounteredNull;

    /// <summary>
    /// The bound value as last seen, with a typed value at the end taken as its own value; changes are
    /// measured against this, so a typed value fires only when what it holds changes.
    /// </summary>
    [NonSerializedField] private object? lastValue;

    /// <summary>A failing getter is reported once per resolution, not at every poll.</summary>
    [NonSerializedField] private bool reportedReadFailure;

    [NonSerializedField] private Action<VUKEvent>? onChange;

    /// <summary>The bound member is a plain value that compares with the last value seen without boxing.</summary>
    [NonSerializedField] private bool comparesWithoutBoxing;

    // The end of the chain as the last resolution left it, kept here so the per-frame check touches little memory.
    [NonSerializedField] private List<object?>? resolvedValues;
    [NonSerializedField] private MemberAccessor? lastMember;
    [NonSerializedField] private object? lastParent;
    [NonSerializedField] private bool singleSegment;

    private static readonly ConcurrentDictionary<(Type, string), bool> methodsWithArguments = new();

    /// <summary>For scene files; such a binding has no split path and asks to be removed.</summary>
    public DataBinding()
    {
    }

    public DataBinding(Component c, string propertyName, DataBindingEvents manager)
    {
        component = c;
        this.propertyName = propertyName ?? "";
        this.manager = manager;
        splitName = this.propertyName.Split('.');
        resetBinding();
    }

    /// <summary>The value at the end of the path as last cached (a typed value unwrapped); the data of its events.</summary>
    public object? CachedValue => lastValue;

    /// <summary>The chain holds one entry per segment of the path.</summary>
    public bool IsComplete => propertyValues is not null && !encounteredNull && splitName is not null && propertyValues.Count == splitName.Length;

    /// <summary>(Re)resolves the chain and the change subscriptions along it, releasing those of the last resolution.</summary>
    public void resetBinding()
    {
        encounteredNull = false;
        reportedReadFailure = false;
        comparesWithoutBoxing = false;
        resolvedValues = null;
        lastMember = null;
        lastParent = null;
        var members = new List<MemberAccessor?>();
        var values = new List<object?>();
        ReleaseSubscriptions();
        var newSubs = new List<EventSubscription?>();
        memberInfos = members;
        propertyValues = values;
        subs = newSubs;
        lastValue = null;
        if (!component.Exists() || !component!.GameObject.Exists() || splitName is null) return;

        object? current = component;
        string? previous = null;
        foreach (var segment in splitName)
        {
            if (current is null)
            {
                encounteredNull = true;
                if (debug) EngineLog.Warning("Databinding: " + previous + " is null. " + propertyName + " on " + component, component.GameObject);
                break;
            }
            var type = current.GetType();
            var member = MemberAccess.Find(type, segment);
            if (member is null && !HasMethodWithArguments(type, segment))
            {
                encounteredNull = true;
                if (debug) EngineLog.Warning("Databinding: Couldn't find attribute " + segment + " on " + current, component.GameObject);
                break;
            }
            members.Add(member);
            var read = Read(member, current);
            EventSubscription? subscription = null;
            // Event managers announce a change of one of their members under the member's name.
            if (member is not null && current is VUKEventManager events && events.Exists())
                subscription = events.Subscribe(segment, onChange ??= OnChange, false);
            values.Add(read);
            newSubs.Add(subscription);
            previous = segment;
            current = read;
        }
        lastValue = values.Count == 0 ? null : Unwrap(values[^1]);
        // A typed value or a list compares on what it holds, which only the full check reads.
        comparesWithoutBoxing = !encounteredNull && members.Count == splitName.Length && members[^1] is { } last &&
                                last.ComparesWithoutBoxing && !typeof(IVUKValue).IsAssignableFrom(last.MemberType) &&
                                !typeof(System.Collections.IList).IsAssignableFrom(last.MemberType);
        if (!comparesWithoutBoxing) return;
        resolvedValues = values;
        lastMember = members[^1];
        lastParent = values.Count >= 2 ? values[^2] : component;
        singleSegment = values.Count < 2;
    }

    /// <summary>The handler of the change subscriptions along the path.</summary>
    public void OnChange(VUKEvent e)
    {
        if (manager.Exists()) MarkChanged(manager!);
    }

    /// <summary>Resolves the chain again and announces the value at its end, changed or not.</summary>
    public void MarkChanged(DataBindingEvents eventManager)
    {
        resetBinding();
        eventManager.FireEvent(propertyName, lastValue);
    }

    /// <summary>
    /// The member's current value, read afresh from its cached parent; while the chain is incomplete, the
    /// value of the deepest segment that resolved. Writing stores the value as the cached one and writes the
    /// member only when the value's class is exactly the member's declared type.
    /// </summary>
    public object? Value
    {
        get
        {
            var values = propertyValues;
            var members = memberInfos;
            return Unwrap(ReadLast());
        }
        set
        {
            var values = propertyValues;
            var members = memberInfos;
            if (values is null) return;
            lastValue = value;
            // While the chain stops short, the last member found is not the bound one.
            if (members is null || members.Count == 0 || encounteredNull) return;
            if (values[^1] is not IVUKValue) values[^1] = value;
            var parent = values.Count >= 2 ? values[^2] : component;
            var member = members[^1];
            // An integer for a float member, a derived class for its base, or none: the member keeps its
            // value and the next check announces it back to the writer.
            if (value is null || member is null || member.Kind == MemberKind.Method || !member.CanWrite) return;
            if (member.MemberType != value.GetType() || parent is null || !member.DeclaringType.IsInstanceOfType(parent)) return;
            if (!member.TrySetValue(parent, value, out var error)) EngineLog.Warning(error, component.Exists() ? component!.GameObject : null);
        }
    }

    /// <summary>Fires the path's event on <paramref name="eventManager"/> when the member, or the chain leading to it, changed.</summary>
    public void CheckValue(DataBindingEvents eventManager)
    {
        var values = propertyValues;
        if (values is not null && !encounteredNull && splitName is not null && LastMemberUnchanged(values))
        {
            // Nothing changed at the end of the path; a longer chain may still have changed on the way.
            if (singleSegment || !ChainDiffers(values)) return;
            resetBinding();
            eventManager.FireEvent(propertyName, lastValue);
            return;
        }
        // The chain keeps a typed value as itself; the change is measured on what it holds.
        var raw = values is null || encounteredNull ? null : ReadLast();
        var fresh = Unwrap(raw);
        if (splitName is null)
        {
            EngineLog.Error("Please remove DataBindingEvents component from " + eventManager.Name, eventManager.GameObject);
            return;
        }
        if (values is null) return;
        var wasComplete = !encounteredNull;
        // An incomplete chain goes straight to resolving again: its deepest value is not the bound member.
        if (wasComplete && fresh is not null && !fresh.CheckEquals(lastValue))
        {
            lastValue = fresh;
            if (values.Count > 0) values[^1] = raw;
            eventManager.FireEvent(propertyName, fresh);
            return;
        }
        var length = values.Count;
        if (length >= 2)
        {
            var differed = ChainDiffers(values);
            if (wasComplete && !differed) return;
            resetBinding();
            if (!wasComplete && !differed && propertyValues!.Count == length) return;
            eventManager.FireEvent(propertyName, lastValue);
            return;
        }
        if (wasComplete) return;
        resetBinding();
        if (propertyValues!.Count != length) eventManager.FireEvent(propertyName, lastValue);
    }

    /// <summary>
    /// True when the bound member is known to still equal the last value seen, read without boxing. False when
    /// it changed or cannot be told that way; the full check then reads it as usual.
    /// </summary>
    private bool LastMemberUnchanged(List<object?> values) =>
        comparesWithoutBoxing && ReferenceEquals(values, resolvedValues) &&
        lastMember!.TryValueEquals(lastParent, lastValue, out var equal) && equal;

    /// <summary>The last member found, read afresh from its cached parent, a typed value left as itself.</summary>
    private object? ReadLast()
    {
        var values = propertyValues;
        var members = memberInfos;
        if (values is null || members is null || members.Count == 0) return null;
        var parent = values.Count >= 2 ? values[^2] : component;
        return Read(members[^1], parent);
    }

    /// <summary>Releases the change subscriptions of the current chain.</summary>
    internal void ReleaseSubscriptions()
    {
        var old = subs;
        if (old is null) return;
        subs = null;
        foreach (var subscription in old) subscription?.Unsubscribe();
    }

    /// <summary>Reads the chain afresh from the component; true at the first entry that differs from its cached value.</summary>
    private bool ChainDiffers(List<object?> values)
    {
        var members = memberInfos!;
        object? parent = component;
        for (var i = 0; i < values.Count; i++)
        {
            var fresh = parent is null ? null : Read(members[i], parent);
            var cached = values[i];
            if (cached is not null ? !cached.Equals(fresh) : fresh is not null) return true;
            parent = fresh;
        }
        return false;
    }

    private object? Read(MemberAccessor? member, object? target)
    {
        if (member is null || target is null) return null;
        // The parent may have become an object of another class since the member was found.
        if (!member.IsStatic && !member.DeclaringType.IsInstanceOfType(target)) return null;
        if (member.TryGetValue(target, out var value, out var error)) return value;
        if (!reportedReadFailure)
        {
            reportedReadFailure = true;
            EngineLog.Warning("Databinding: " + error + " (" + propertyName + ")", component.Exists() ? component!.GameObject : null);
        }
        return null;
    }

    private object? Unwrap(object? raw)
    {
        if (raw is not IVUKValue typed) return raw;
        try
        {
            return typed.GetGenericValue(new VUKContext());
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, component.Exists() ? component!.GameObject : null);
            return null;
        }
    }

    private static bool HasMethodWithArguments(Type type, string name) =>
        methodsWithArguments.GetOrAdd((type, name), static key =>
            key.Item1.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static).Any(m => m.Name == key.Item2));
}
