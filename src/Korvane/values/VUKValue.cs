using System.Globalization;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// The configurable parameter of a framework component: a constant in <see cref="value"/>, or a reference
/// to a named variable described by <see cref="VUKValueBase.referenceTarget"/> and <see cref="referenceName"/>.
/// </summary>
[Serializable]
public class VUKValue<T> : VUKValueBase, IVUKValue<T>, IValidatable
{
    /// <summary>The name of the referenced variable.</summary>
    public string? referenceName;

    /// <summary>The local value.</summary>
    public T value = default!;

    /// <summary>The holder that keeps this value as a variable.</summary>
    protected ValueHolder? nspace;

    /// <summary>The variable's name there.</summary>
    protected string? nspaceName;

    public VUKValue()
    {
        referenceTarget = new VUKTarget { type = VUKTargetType.None };
    }

    public VUKValue(T val) : this()
    {
        value = val;
    }

    public VUKValue(VUKTargetType targetType) : this()
    {
        referenceTarget.type = targetType;
    }

    /// <summary>The value names a variable rather than holding a constant.</summary>
    public bool IsReference => referenceTarget is not null && referenceTarget.type != VUKTargetType.None;

    public T GetValue(VUKContext context)
    {
        if (IsReference)
            throw new NotSupportedException("Reading the reference " + (referenceName ?? "") + " (" + referenceTarget.type + ") is not supported here.");
        if (value is null) InitializeValue();
        return value;
    }

    public void SetValue(VUKContext context, T val)
    {
        if (IsReference)
            throw new NotSupportedException("Writing the reference " + (referenceName ?? "") + " (" + referenceTarget.type + ") is not supported here.");
        value = val;
    }

    public void SetNameSpace(ValueHolder? ns, string? name)
    {
        nspace = ns;
        nspaceName = name;
    }

    public object? GetGenericValue(VUKContext context) => GetValue(context);

    /// <summary>
    /// Takes the T that <paramref name="val"/> carries; a value that carries none is refused before anything
    /// is written (a null-reference error for value types, an invalid-cast error for another type).
    /// </summary>
    public void SetGenericValue(VUKContext context, object? val) => SetValue(context, (T)val!);

    public Type GetValueType() => typeof(T);

    /// <summary>
    /// A value that a holder keeps is watched in that holder; a plain constant cannot be watched.
    /// </summary>
    public virtual EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once)
    {
        if (nspace.Exists() && nspaceName is not null) return nspace.Subscribe(nspaceName, callback, once);
        if (IsReference)
            throw new NotSupportedException("Watching the reference " + (referenceName ?? "") + " (" + referenceTarget.type + ") is not supported here.");
        return null;
    }

    /// <summary>Announces the current value on the holder that keeps it: by its name, then as "ValueChanged".</summary>
    public void MarkChanged(VUKContext context)
    {
        if (IsReference)
            throw new NotSupportedException("Announcing the reference " + (referenceName ?? "") + " (" + referenceTarget.type + ") is not supported here.");
        if (!nspace.Exists() || nspaceName is null) return;
        var current = GetValue(context);
        nspace.FireEvent(nspaceName, current);
        nspace.FireEvent("ValueChanged", nspaceName);
    }

    public virtual List<ValidationResult> Validate()
    {
        var results = referenceTarget?.Validate() ?? new List<ValidationResult>();
        if (IsReference && string.IsNullOrEmpty(referenceName))
            results.Add(ValidationResult.Error(null, "", "Reference Name not set!"));
        var targetName = referenceTarget?.referenceName;
        if (string.IsNullOrEmpty(targetName)) return results;
        var text = "Target has reference name set to " + targetName;
        if (typeof(T) == typeof(Korvane.Engine.GameObject) || typeof(T) == typeof(List<Korvane.Engine.GameObject>))
            results.Add(ValidationResult.Warning(null, "", text + ", which is most likely not what you want."));
        else
            results.Add(ValidationResult.Error(null, "", text + ", which will not function correctly in this context."));
        return results;
    }

    /// <summary>Sets the local value to the default of T.</summary>
    protected virtual void InitializeValue() => value = default!;

    public override string ToString() => value switch
    {
        null => "",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
