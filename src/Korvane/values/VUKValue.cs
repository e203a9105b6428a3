using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// The configurable parameter of a framework component: a constant in <see cref="value"/>, or a reference
/// to a named variable described by <see cref="VUKValueBase.referenceTarget"/> and <see cref="referenceName"/>.
/// The same object serves as a variable when a holder or a run context keeps it under a name.
/// </summary>
[Serializable]
public partial class VUKValue<T> : VUKValueBase, IVUKValue<T>, IValidatable
{
    /// <summary>Value types copy on every hand-out; the reference representation hands out the object itself.</summary>
    private static readonly bool isReferenceRepresentation = !typeof(T).IsValueType;

    private static readonly bool isIntEnum = ValueConversion.IsIntEnum(typeof(T));

    private static readonly Type? listElement = ValueConversion.ListElement(typeof(T));

    /// <summary>The name of the referenced variable, or the member path of a member binding.</summary>
    public string? referenceName;

    /// <summary>How often a bound member is polled.</summary>
    public BindingCheckFrequency bindingCheckFrequency = BindingCheckFrequency.TwicePerSecond;

    /// <summary>The local value: the value itself when there is no reference, the fallback otherwise.</summary>
    [SerializeField] public T value = default!;

    /// <summary>The holder that keeps this value as a variable.</summary>
    protected ValueHolder? nspace;

    /// <summary>The variable's name there; a scope variable has a name but no holder.</summary>
    protected string? nspaceName;

    /// <summary>This value's own subscription to a bound member's change event.</summary>
    protected EventSubscription? bindingSubscription;

    /// <summary>The callbacks of those who subscribed to the bound value; made by the first binding.</summary>
    protected List<Action<VUKEvent>>? bindingCallbacks;

    /// <summary>A member binding has supplied the value; reads then return <see cref="value"/>.</summary>
    protected bool didBindData;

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

    /// <summary>The value names a variable rather than holding a constant; the reference name is not looked at.</summary>
    public bool IsReference => referenceTarget is not null && referenceTarget.type != VUKTargetType.None;

    private VUKTargetType TargetType => referenceTarget?.type ?? VUKTargetType.None;

    private string Name => referenceName ?? "";

    public void SetNameSpace(ValueHolder? ns, string? name)
    {
        nspace = ns;
        nspaceName = name;
    }

    internal override ValueHolder? NameSpace => nspace;

    public object? GetGenericValue(VUKContext context) => GetValue(context);

    /// <summary>
    /// Writes the T that <paramref name="val"/> carries. Integers and members of 32-bit enumerations stand
    /// for each other by their number; anything else that is no T is refused before a write, with a
    /// null-reference error for a value type and an invalid-cast error otherwise.
    /// </summary>
    public void SetGenericValue(VUKContext context, object? val)
    {
        switch (val)
        {
            case T typed:
                SetValue(context, typed);
                return;
            case null when isReferenceRepresentation:
                SetValue(context, default!);
                return;
            case null:
                throw new NullReferenceException("A " + typeof(T).Name + " value cannot be set to none.");
        }
        if ((typeof(T) == typeof(int) || isIntEnum) && ValueConversion.TryGetIntNumber(val, out var number))
        {
            SetValue(context, FromNumber(number));
            return;
        }
        throw new InvalidCastException("A " + val.GetType().FullName + " is not a " + typeof(T).FullName + ".");
    }

    private static T FromNumber(int number) =>
        typeof(T) == typeof(int) ? (T)(object)number : (T)Enum.ToObject(typeof(T), number);

    public Type GetValueType() => typeof(T);

    public virtual List<ValidationResult> Validate()
    {
        var results = referenceTarget?.Validate() ?? new List<ValidationResult>();
        if (IsReference && string.IsNullOrEmpty(referenceName))
            results.Add(ValidationResult.Error(null, "", "Reference Name not set!"));
        var targetName = referenceTarget?.referenceName;
        if (string.IsNullOrEmpty(targetName)) return results;
        var text = "Target has reference name set to " + targetName;
        if (typeof(T) == typeof(GameObject) || typeof(T) == typeof(List<GameObject>))
            results.Add(ValidationResult.Warning(null, "", text + ", which is most likely not what you want."));
        else
            results.Add(ValidationResult.Error(null, "", text + ", which will not function correctly in this context."));
        return results;
    }

    /// <summary>Sets the local value to the default of T.</summary>
    protected virtual void InitializeValue() => value = default!;

    /// <summary>The text form of the local value; it never resolves a reference.</summary>
    public override string ToString() => ValueConversion.TextForm(value);

    internal override void Release() => RemoveBinding();
}
