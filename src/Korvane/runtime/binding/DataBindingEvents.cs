/*
 * Watches component members by reflection and turns value changes into events. BindData registers
 * a path and remembers its current value; Update or FixedUpdate then calls Poll at the bus's
 * single shared frequency, and Poll compares each fresh read with the remembered value and fires
 * on a difference. MarkChanged fires without comparing, and SetPropertyValue pushes a value the
 * other way, into the member. The nested Binding resolves the path anew on each read or write, so
 * replaced intermediate objects are picked up.
 */
using System.Reflection;
using Korvane.Engine;
using Korvane.VUK.Extensions;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// The member-path bindings of one object: each binding follows a dotted path of public fields, properties
/// or parameterless methods from a component, and a change of the value at its end fires the event named
/// after the path on this bus.
/// This is the small first form the event sources rely on (binding, marking changed, writing back, plain
/// polling); the full binding engine replaces this file.
/// </summary>
public class DataBindingEvents : VUKEventManager
{
    [NonSerializedField] public BindingCheckFrequency checkFrequency = BindingCheckFrequency.EveryTenMinutes;

    private readonly List<Binding> bindings = new();
    /// <summary>
    /// Set by the first BindData that finds the bus active and enabled with a timed frequency;
    /// until then Update runs no timed polls.
    /// </summary>
    private bool polling;
    private double sinceLastPoll;

    /// <summary>Binds a member path of a component and returns the member's current value.</summary>
    public object? BindData(Component c, string propertyName, BindingCheckFrequency freq)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(propertyName);
        var path = propertyName;
        // A holder is looked through to the object it holds: with a held Light, "Light" becomes
        // "Object" and "intensity" becomes "Object.intensity". Events and later lookups use this
        // rewritten path, not the name passed in.
        if (c is ObjectHolder holder)
            path = holder.Object is not null && holder.Object.GetType().Name == propertyName ? "Object" : "Object." + propertyName;
        // The smaller enum value wins for the whole bus, so a later bind with a larger one leaves
        // the frequency as it is.
        if (freq < checkFrequency) checkFrequency = freq;
        if (IsActiveAndEnabled && !polling && IsTimed(checkFrequency))
        {
            // Bindings added before polling began are re-read and fired here; the one being bound
            // now is not in the list yet unless it was bound earlier.
            MarkAll();
            polling = true;
            sinceLastPoll = 0;
        }
        Binding? binding = null;
        foreach (var existing in bindings)
        {
            // Binding the same path of the same component again reuses its entry, so one change
            // does not fire twice.
            if (ReferenceEquals(existing.component, c) && existing.path == path && c.Exists())
            {
                binding = existing;
                break;
            }
        }
        if (binding is null)
        {
            binding = new Binding(c, path);
            bindings.Add(binding);
        }
        binding.value = binding.Read();
        return binding.value;
    }

    /// <summary>Re-reads and fires every binding whose path is the given one or lies below it.</summary>
    public void MarkChanged(string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        // Loops over a copy, because an event handler may bind another path and change the list
        // meanwhile.
        foreach (var binding in bindings.ToArray())
        {
            // The added dot keeps the match on whole segments: "stats" covers "stats" and
            // "stats.health" but not "statsMax".
            if (binding.path != propertyName && !binding.path.StartsWith(propertyName + ".", StringComparison.Ordinal)) continue;
            binding.value = binding.Read();
            FireEvent(binding.path, binding.value);
        }
    }

    /// <summary>
    /// Remembers the new value for every binding of the path and writes it into the member when its class is
    /// exactly the member's type; otherwise the next poll reports the member's own value.
    /// </summary>
    public void SetPropertyValue(string propertyName, object? newValue)
    {
        foreach (var binding in bindings.ToArray())
        {
            if (binding.path != propertyName) continue;
            // Remembered before the write, so a poll that reads the same value back sees no change
            // and fires nothing.
            binding.value = newValue;
            binding.Write(newValue);
        }
    }

    protected override void Update()
    {
        if (checkFrequency == BindingCheckFrequency.Update) Poll();
        else if (polling && IsTimed(checkFrequency))
        {
            sinceLastPoll += Time.DeltaTime;
            if (checkFrequency == BindingCheckFrequency.EndOfFrame || sinceLastPoll >= Interval(checkFrequency))
            {
                // Restarts from zero and drops the excess: at 0.1 seconds with frames of 0.03, the
                // poll comes on the fourth frame, at 0.12.
                sinceLastPoll = 0;
                Poll();
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (checkFrequency == BindingCheckFrequency.FixedUpdate) Poll();
    }

    private void Poll()
    {
        // Remembered values stay untouched while nobody subscribes, so a difference that still
        // stands is fired by the first poll after someone does.
        if (HasNoSubscribers) return;
        foreach (var binding in bindings.ToArray())
        {
            var current = binding.Read();
            // A null read counts as unchanged only if null was remembered; CheckEquals is called
            // only on a non-null value.
            if (current is null ? binding.value is null : current.CheckEquals(binding.value)) continue;
            binding.value = current;
            FireEvent(binding.path, current);
        }
    }

    private void MarkAll()
    {
        foreach (var binding in bindings.ToArray())
        {
            binding.value = binding.Read();
            FireEvent(binding.path, binding.value);
        }
    }

    /// <summary>
    /// These frequencies are driven from Update through the elapsed time; the excluded ones poll on
    /// each engine step or not at all.
    /// </summary>
    private static bool IsTimed(BindingCheckFrequency f) =>
        f is not (BindingCheckFrequency.Update or BindingCheckFrequency.FixedUpdate or BindingCheckFrequency.Never);

    /// <summary>
    /// Seconds between polls. The default covers the ten-minute setting; end of frame lands there
    /// too, but Update polls for it without consulting the interval.
    /// </summary>
    private static double Interval(BindingCheckFrequency f) => f switch
    {
        BindingCheckFrequency.TenTimesPerSecond => 0.1,
        BindingCheckFrequency.FiveTimesPerSecond => 0.2,
        BindingCheckFrequency.TwicePerSecond => 0.5,
        BindingCheckFrequency.EverySecond => 1,
        BindingCheckFrequency.EveryTwoSeconds => 2,
        BindingCheckFrequency.EveryFiveSeconds => 5,
        BindingCheckFrequency.EveryTenSeconds => 10,
        BindingCheckFrequency.EveryFifteenSeconds => 15,
        BindingCheckFrequency.EveryThirtySeconds => 30,
        BindingCheckFrequency.EveryMinute => 60,
        BindingCheckFrequency.EveryFiveMinutes => 300,
        _ => 600,
    };

    private sealed class Binding
    {
        public readonly Component component;
        public readonly string path;
        public object? value;

        public Binding(Component component, string path)
        {
            this.component = component;
            this.path = path;
        }

        /// <summary>
        /// Walks the path one segment at a time and gives null as soon as a step before the end is
        /// null. Only the final value is unwrapped from IVUKValue, with a fresh context.
        /// </summary>
        public object? Read()
        {
            object? current = component;
            foreach (var segment in path.Split('.'))
            {
                if (current is null) return null;
                current = ReadMember(current, segment);
            }
            return current is IVUKValue typed ? Safe(() => typed.GetGenericValue(new VUKContext())) : current;
        }

        public void Write(object? newValue)
        {
            var segments = path.Split('.');
            object? owner = component;
            // Stops one segment short, since the last one names the member to set on the owner
            // found here.
            for (var i = 0; i < segments.Length - 1 && owner is not null; i++) owner = ReadMember(owner, segments[i]);
            if (owner is null || newValue is null) return;
            var type = owner.GetType();
            var last = segments[^1];
            try
            {
                var field = type.GetField(last, BindingFlags.Public | BindingFlags.Instance);
                if (field is not null)
                {
                    // The types must match exactly: an int is not widened into a long field, and a
                    // subclass instance is not stored in a base-typed one.
                    if (newValue.GetType() == field.FieldType) field.SetValue(owner, newValue);
                    return;
                }
                var property = type.GetProperty(last, BindingFlags.Public | BindingFlags.Instance);
                if (property is { CanWrite: true } && newValue.GetType() == property.PropertyType) property.SetValue(owner, newValue);
            }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException)
            {
                EngineLog.Exception(ex.InnerException ?? ex, component);
            }
        }

        /// <summary>
        /// Looks for a public instance field, then a property without index parameters, then a
        /// parameterless method; a name that matches none reads as null.
        /// </summary>
        private object? ReadMember(object owner, string name)
        {
            var type = owner.GetType();
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field is not null) return field.GetValue(owner);
            var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
            if (property is not null && property.GetIndexParameters().Length == 0) return Safe(() => property.GetValue(owner));
            var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            return method is null ? null : Safe(() => method.Invoke(owner, null));
        }

        private object? Safe(Func<object?> read)
        {
            try
            {
                return read();
            }
            catch (Exception ex)
            {
                // Reflection wraps an exception thrown by the member, so the inner one is logged.
                // The failed read then counts as null, which a poll reports as a change if a value
                // was remembered.
                EngineLog.Exception(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex, component);
                return null;
            }
        }
    }
}
