/*
 * Finds a method or property by name on the target through reflection, converts the value to pass
 * and calls the member. Both UIEvent classes call Invoke before their run-time listeners. Invoke
 * looks the member up with Resolve, keeps the result for later calls, prefers Argument to the
 * event's value and sends the choice through TryConvert. A missing member, a value that does not
 * convert and an exception thrown inside the member are logged against the target, so the
 * listeners after it still run.
 */
using System.Globalization;
using System.Reflection;

namespace Korvane.Engine.UI;

/// <summary>
/// A listener written in a scene file: call <see cref="Method"/> (a public method, or a property to set)
/// on <see cref="Target"/>. With an <see cref="Argument"/> the member gets that text converted to its
/// parameter type; without one it gets the event's value (converted the same way), or nothing when it takes
/// no parameter. The argument is always text in the scene file ("0.5", "true"). For example: { "target": { "ref": 3, "component": "Text" }, "method": "Value", "argument": "Clicked" }.
/// </summary>
public sealed class PersistentCall
{
    [SerializeField] private EngineObject? target;
    [SerializeField] private string method = "";
    [SerializeField] private string? argument;

    /// <summary>
    /// Cached result of Resolve, valid only for the type in resolvedOn; setting Target or Method
    /// clears it.
    /// </summary>
    private MemberInfo? resolved;
    private Type? resolvedOn;

    public PersistentCall() { }

    public PersistentCall(EngineObject target, string method, string? argument = null)
    {
        this.target = target;
        this.method = method ?? "";
        this.argument = argument;
    }

    public EngineObject? Target { get => target; set { target = value; resolved = null; } }

    public string Method { get => method; set { method = value ?? ""; resolved = null; } }

    public string? Argument { get => argument; set => argument = value; }

    /// <summary>Calls the member; <paramref name="hasValue"/> tells whether the event carries <paramref name="value"/>.</summary>
    internal void Invoke(bool hasValue, object? value)
    {
        // A listener without a live target or a member name is skipped silently, with no log
        // entry.
        if (!target.Exists() || method.Length == 0) return;
        var type = target!.GetType();
        if (resolved is null || resolvedOn != type)
        {
            // A failed lookup leaves resolved null, so the search and the error below repeat on
            // each call.
            resolved = Resolve(type, argument is not null || hasValue);
            resolvedOn = type;
        }
        if (resolved is null)
        {
            EngineLog.Error("Listener: '" + target.Name + "' (" + type.Name + ") has no public method or property '" + method + "' to call.", target);
            return;
        }
        var parameterType = resolved switch
        {
            MethodInfo m => m.GetParameters() is { Length: 1 } ps ? ps[0].ParameterType : null,
            PropertyInfo p => p.PropertyType,
            _ => null,
        };
        object?[] args;
        if (parameterType is null)
        {
            args = [];
        }
        else
        {
            // Argument wins over the event's value. With neither, raw is null and a one-parameter
            // member gets its type's default, such as 0 for an int.
            var raw = argument ?? (hasValue ? value : null);
            if (!TryConvert(raw, parameterType, out var converted))
            {
                EngineLog.Error("Listener: '" + Describe(raw) + "' cannot be passed to '" + method + "' of '" + target.Name + "', which takes a " + parameterType.Name + ".", target);
                return;
            }
            args = [converted];
        }
        try
        {
            if (resolved is MethodInfo mi) mi.Invoke(target, args);
            else ((PropertyInfo)resolved).SetValue(target, args[0]);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Reflection wraps what the member threw; the inner exception is logged because it
            // names the real failure.
            EngineLog.Exception(ex.InnerException, target);
        }
    }

    private MemberInfo? Resolve(Type type, bool withArgument)
    {
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == method && !m.IsGenericMethodDefinition).ToList();
        // An overload with the wanted parameter count comes first, then one with at most one
        // parameter. For an event with a value, Show(int) beats Show(); if only Show() exists, it
        // is called and the value is dropped.
        var preferred = methods.FirstOrDefault(m => m.GetParameters().Length == (withArgument ? 1 : 0))
                        ?? methods.FirstOrDefault(m => m.GetParameters().Length <= 1);
        if (preferred is not null) return preferred;
        var property = type.GetProperty(method, BindingFlags.Instance | BindingFlags.Public);
        // CanWrite is also true for a private setter; GetSetMethod() returns only a public one.
        return property is { CanWrite: true } && property.GetSetMethod() is not null ? property : null;
    }

    private static bool TryConvert(object? raw, Type type, out object? result)
    {
        result = null;
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (raw is null)
        {
            // Null becomes 0 for an int parameter, but stays null for int? and for reference
            // types.
            result = underlying.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(underlying) : null;
            return true;
        }
        if (underlying.IsInstanceOfType(raw))
        {
            result = raw;
            return true;
        }
        if (underlying == typeof(string))
        {
            result = raw is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : raw.ToString();
            return true;
        }
        // Other conversions go through invariant text, so "0.5" parses the same whatever the
        // machine's culture.
        var text = raw is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : raw.ToString() ?? "";
        try
        {
            if (underlying.IsEnum)
            {
                if (!Enum.TryParse(underlying, text, ignoreCase: true, out var e)) return false;
                result = e;
                return true;
            }
            if (underlying == typeof(bool))
            {
                if (!bool.TryParse(text, out var b)) return false;
                result = b;
                return true;
            }
            if (underlying.IsPrimitive || underlying == typeof(decimal))
            {
                result = Convert.ChangeType(text, underlying, CultureInfo.InvariantCulture);
                // Parsing can yield infinity or NaN without throwing, so "1e50" for a float is
                // refused here.
                if (result is float fl && !float.IsFinite(fl) || result is double d && !double.IsFinite(d)) return false;
                return true;
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException)
        {
            // Text such as "abc" for an int or "300" for a byte ends here, and Invoke logs it.
            return false;
        }
        // Types outside these groups are accepted only when the value already is an instance of
        // them.
        return false;
    }

    private static string Describe(object? raw) => raw switch
    {
        null => "nothing",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => raw.ToString() ?? "",
    };
}
