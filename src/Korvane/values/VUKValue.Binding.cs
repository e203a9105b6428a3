using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

public partial class VUKValue<T>
{
    /// <summary>The binding manager of the object whose member the value follows; bound while it lives on the first target.</summary>
    protected DataBindingEvents? dataBinding;

    /// <summary>A list data source found at the bound member; list values count and page through it.</summary>
    protected IVUKListDatasource? dataSource;

    /// <summary>
    /// The path under which the manager keeps the bound member: the reference name, or on an object holder
    /// "Object" or "Object." followed by it. Changes are heard and writes are made under this path.
    /// </summary>
    private string? bindingPath;

    internal DataBindingEvents? BoundManager => dataBinding;

    internal EventSubscription? BindingSubscription => bindingSubscription;

    internal IReadOnlyList<Action<VUKEvent>>? BindingCallbacks => bindingCallbacks;

    internal bool DidBindData => didBindData;

    internal IVUKListDatasource? DataSource => dataSource;

    /// <summary>Binds the value to the member that the reference name names on a component of the first target.</summary>
    public virtual EventSubscription? TryBindData(VUKContext context, Action<VUKEvent>? callback) =>
        TryBindData(context, callback, false, default!);

    /// <summary>
    /// Finds the member that the reference name names on a component of the first target, takes its value as
    /// the local value, writes <paramref name="newValue"/> into it when asked, and, with a callback, keeps one
    /// subscription on the binding manager that all subscribers share. A leading "&lt;Class&gt;" segment limits
    /// the search to components of that class once and is then dropped from the reference name for good.
    /// Returns a handle for the callback, or none when nothing is bound.
    /// </summary>
    public virtual EventSubscription? TryBindData(VUKContext context, Action<VUKEvent>? callback, bool setNewValue, T newValue)
    {
        var first = referenceTarget?.First(context);
        bindingCallbacks ??= new List<Action<VUKEvent>>();
        if (callback is not null && !bindingCallbacks.Contains(callback)) bindingCallbacks.Add(callback);
        if (first is null) return Handle(callback);
        // Already bound (a data source included, which has no subscription of its own): a handle at once.
        if (dataBinding.Exists() && ReferenceEquals(dataBinding!.GameObject, first))
            return new BindingEventSubscription<T>(callback, false, referenceName, this);

        if (!ReadMemberPath(out var className, out var memberName)) return Handle(callback);
        foreach (var component in first.GetComponents<Component>())
        {
            if (!component.Exists()) continue;
            if (className is not null && component.GetType().Name != className) continue;
            var lookType = component.GetType();
            if (component is ObjectHolder holder)
            {
                if (holder.obj is null) continue;
                if (holder.obj.GetType().Name == referenceName) memberName = ObjectHolder.OBJECT_EVENT_NAME;
                else lookType = holder.obj.GetType();
            }
            var matches = BoundMemberLookup.Count(lookType, memberName);
            for (var m = 0; m < matches; m++)
            {
                var manager = first.GetOrAddComponent<DataBindingEvents>();
                dataBinding = manager;
                var name = Name;
                var path = DataBindingEvents.StoredPath(component, name);
                var member = manager.BindData(component, name, bindingCheckFrequency);
                if (member is IVUKListDatasource source)
                {
                    dataSource = source;
                    return null;
                }
                if (TryFromMember(member, out var converted, out var warn))
                {
                    didBindData = true;
                    value = converted;
                }
                if (warn) EngineLog.Warning("Can't convert " + referenceName + " to " + typeof(T).Name + " from " + TypeName(member), context?.owner);
                if (setNewValue)
                {
                    value = newValue;
                    manager.SetPropertyValue(path, newValue);
                }
                if (callback is null)
                {
                    dataBinding = null;
                    bindingCallbacks = null;
                    return null;
                }
                bindingSubscription?.Unsubscribe();
                var handler = new BindingChangeHandler(this, context, component);
                bindingSubscription = manager.Subscribe(path, handler.Handle, false);
                bindingPath = path;
            }
        }
        return Handle(callback);
    }

    /// <summary>Takes a subscriber's callback off the bound value; the last one to go ends the binding.</summary>
    public void RemoveBindingCallback(Action<VUKEvent>? callback)
    {
        var callbacks = bindingCallbacks;
        if (callbacks is null) return;
        for (var i = 0; i < callbacks.Count; i++)
        {
            if (!Equals(callbacks[i], callback)) continue;
            callbacks.RemoveAt(i);
            break;
        }
        if (callbacks.Count > 0 || bindingSubscription is null) return;
        var subscription = bindingSubscription;
        bindingSubscription = null;
        dataBinding = null;
        subscription.Unsubscribe();
    }

    /// <summary>Drops the member binding at once; the holders of handles are not told.</summary>
    public void RemoveBinding()
    {
        dataBinding = null;
        var subscription = bindingSubscription;
        bindingSubscription = null;
        bindingCallbacks = null;
        subscription?.Unsubscribe();
    }

    /// <summary>A write to a member the value is bound to goes through the binding manager, which owns the member's path.</summary>
    private protected bool WriteBoundMember(T val)
    {
        if (!dataBinding.Exists()) return false;
        value = val;
        dataBinding!.SetPropertyValue(bindingPath ?? Name, val);
        return true;
    }

    private EventSubscription? Handle(Action<VUKEvent>? callback) =>
        bindingSubscription is null ? null : new BindingEventSubscription<T>(callback, false, referenceName, this);

    /// <summary>
    /// The class a "&lt;Class&gt;" first segment asks for (none without one) and the member name; the type
    /// segment is taken off the reference name here, before any component is looked at. False when the name
    /// gives no member to look for.
    /// </summary>
    private bool ReadMemberPath(out string? className, out string memberName)
    {
        className = null;
        var segments = Name.Split('.');
        memberName = segments[0];
        var head = segments[0];
        if (head.Length < 2 || head[0] != '<' || head[^1] != '>') return true;
        // A class with no member after it names nothing to bind; the name stays as authored.
        if (segments.Length < 2) return false;
        className = head[1..^1];
        memberName = segments[1];
        referenceName = string.Join(".", segments, 1, segments.Length - 1);
        return true;
    }

    private static string TypeName(object? v) => v is null ? "null" : v.GetType().Name;

    /// <summary>
    /// Takes a member's value as T by the rules of the representation. <paramref name="warn"/> asks for the
    /// conversion warning; a value that is not taken leaves the local value as it is.
    /// </summary>
    internal static bool TryFromMember(object? v, out T result, out bool warn)
    {
        result = default!;
        warn = false;
        if (v is null) return isReferenceRepresentation;
        if (v.GetType() == typeof(T))
        {
            result = (T)v;
            return true;
        }
        var t = typeof(T);
        if (t == typeof(float))
        {
            if (!TryFloat(v, out var f)) return Refused(out warn);
            result = (T)(object)f;
            return true;
        }
        if (t == typeof(int))
        {
            if (!TryInt(v, out var i)) return Refused(out warn);
            result = (T)(object)i;
            return true;
        }
        if (t == typeof(decimal))
        {
            if (!TryDecimal(v, out var d)) return Refused(out warn);
            result = (T)(object)d;
            return true;
        }
        if (isReferenceRepresentation)
        {
            if (t == typeof(string))
            {
                result = (T)(object)ValueConversion.TextForm(v);
                return true;
            }
            if (t == typeof(object) || v is T)
            {
                result = (T)v;
                return true;
            }
            if (t == typeof(List<GameObject>) && v is GameObject single)
            {
                result = (T)(object)new List<GameObject> { single };
                return true;
            }
            warn = true;
            return false;
        }
        // An enumeration takes a number with a warning; the other value kinds take only their own type.
        warn = true;
        if (!isIntEnum || !ValueConversion.TryGetIntNumber(v, out var number)) return false;
        result = (T)Enum.ToObject(t, number);
        return true;
    }

    /// <summary>A value with no conversion to the number (not a number, NaN) is refused with the warning.</summary>
    private static bool Refused(out bool warn)
    {
        warn = true;
        return false;
    }

    private static bool TryFloat(object v, out float result)
    {
        switch (v)
        {
            case string text:
                result = ValueConversion.ParseFloat(text);
                return true;
            case bool flag:
                result = flag ? 1f : 0f;
                return true;
            case Enum e:
                // Through a decimal: an enumeration backed by an unsigned 64-bit number may not fit a long.
                result = (float)Convert.ToDecimal(e, CultureInfo.InvariantCulture);
                return true;
            case double d:
                result = (float)d;
                return true;
            case decimal m:
                result = (float)m;
                return true;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                result = (float)Convert.ToDouble(v, CultureInfo.InvariantCulture);
                return true;
        }
        result = 0f;
        return false;
    }

    /// <summary>Fractions go to the nearest integer, a half to the even one; NaN is refused and the range saturates.</summary>
    private static bool TryInt(object v, out int result)
    {
        result = 0;
        switch (v)
        {
            case string text:
                result = ValueConversion.ParseInt(text);
                return true;
            case bool flag:
                result = flag ? 1 : 0;
                return true;
            case float f:
                return ValueConversion.TryRoundToInt(f, out result);
            case double d:
                return ValueConversion.TryRoundToInt(d, out result);
            case Enum e:
                result = ValueConversion.RoundToInt(Convert.ToDecimal(e, CultureInfo.InvariantCulture));
                return true;
            case decimal or sbyte or byte or short or ushort or uint or long or ulong:
                result = ValueConversion.RoundToInt(Convert.ToDecimal(v, CultureInfo.InvariantCulture));
                return true;
        }
        return false;
    }

    private static bool TryDecimal(object v, out decimal result)
    {
        result = 0m;
        switch (v)
        {
            case string text:
                result = decimal.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var parsed) ? parsed : 0m;
                return true;
            case bool flag:
                result = flag ? 1m : 0m;
                return true;
            case float f:
                return ValueConversion.TryToDecimal(f, out result);
            case double d:
                if (double.IsNaN(d)) return false;
                result = d >= (double)decimal.MaxValue ? decimal.MaxValue : d <= (double)decimal.MinValue ? decimal.MinValue : (decimal)d;
                return true;
            case Enum e:
                result = Convert.ToDecimal(e, CultureInfo.InvariantCulture);
                return true;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                result = Convert.ToDecimal(v, CultureInfo.InvariantCulture);
                return true;
        }
        return false;
    }

    /// <summary>Whether a member's new value counts as the local value unchanged, by the equality of the representation.</summary>
    internal static bool SameBoundValue(T fresh, T local)
    {
        object? a = fresh;
        object? b = local;
        switch (a)
        {
            case null:
                return b is null;
            case Vector3 v3 when b is Vector3 w3:
                return v3.X == w3.X && v3.Y == w3.Y && v3.Z == w3.Z;
            case Vector2 v2 when b is Vector2 w2:
                return v2.X == w2.X && v2.Y == w2.Y;
            case Color c when b is Color d:
                return c.R.Equals(d.R) && c.G.Equals(d.G) && c.B.Equals(d.B) && c.A.Equals(d.A);
            case Quaternion q when b is Quaternion r:
                return q.X.Equals(r.X) && q.Y.Equals(r.Y) && q.Z.Equals(r.Z) && q.W.Equals(r.W);
            case DateTime t when b is DateTime u:
                return t.Ticks == u.Ticks;
            case LayerMask m when b is LayerMask n:
                return m.Value == n.Value;
            case decimal x when b is decimal y:
                return x == y;
            case float x when b is float y:
                return x.Equals(y);
        }
        if (!isReferenceRepresentation) return EqualityComparer<T>.Default.Equals(fresh, local);
        // A text or a list may have changed inside, so a new one always counts as a change.
        return a.Equals(b) && a is not IEnumerable;
    }

    /// <summary>Keeps the local value equal to the bound member and passes each real change on to the subscribers.</summary>
    private sealed class BindingChangeHandler
    {
        private readonly VUKValue<T> owner;
        private readonly VUKContext? context;
        private readonly Component component;

        public BindingChangeHandler(VUKValue<T> owner, VUKContext? context, Component component)
        {
            this.owner = owner;
            this.context = context;
            this.component = component;
        }

        public void Handle(VUKEvent e)
        {
            var manager = owner.dataBinding;
            if (!manager.Exists())
            {
                var left = owner.bindingSubscription;
                owner.bindingSubscription = null;
                left?.Unsubscribe();
                return;
            }
            var member = manager!.BindData(component, owner.Name, owner.bindingCheckFrequency);
            var taken = TryFromMember(member, out var converted, out var warn);
            if (warn)
                EngineLog.Warning("Can't convert " + owner.referenceName + "  from " + typeof(T).Name + " to " + TypeName(member), context?.owner);
            if (!taken || SameBoundValue(converted, owner.value)) return;
            owner.value = converted;
            owner.MarkChanged(context!);
            var callbacks = owner.bindingCallbacks;
            for (var i = 0; callbacks is not null && i < callbacks.Count; i++)
            {
                // A pass ends when the callbacks are dropped (the binding removed, or an unsubscribed read) meanwhile.
                if (!ReferenceEquals(owner.bindingCallbacks, callbacks)) return;
                var callback = callbacks[i];
                if (callback is null) continue;
                try
                {
                    callback(e);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex, context?.owner);
                }
            }
        }
    }
}
