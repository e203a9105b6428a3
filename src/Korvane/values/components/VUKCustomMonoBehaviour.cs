using System.Reflection;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// Base of the components a value holder registers under their object's name and saves with itself.
/// The base entry of a save holds the name only.
/// </summary>
public class VUKCustomMonoBehaviour : Behaviour, IStorable
{
    /// <summary>Whether the holder writes this component into its saved state and restores it.</summary>
    public bool persist;

    /// <summary>The holder that owns the component; set when the holder registers it.</summary>
    [NonSerializedField] public ValueHolder? valueHolder;

    /// <summary>The component's name in that holder.</summary>
    [NonSerializedField] public string? nameSpaceName;

    /// <summary>Moves the component to a holder and a name; nothing is announced.</summary>
    public void SetNameSpace(ValueHolder? ns, string? name)
    {
        valueHolder = ns;
        nameSpaceName = name;
    }

    /// <summary>The holder while its object lives.</summary>
    protected ValueHolder? LiveHolder => valueHolder.Exists() ? valueHolder : null;

    public virtual string GetTypeName(IStorageService service) => GetType().Name;

    public virtual List<string> GetStorageKeys(IStorageService service) => new() { "name" };

    public virtual Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character) =>
        new() { ["name"] = GameObject.Name };

    public virtual void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
    }

    /// <summary>The value's own results, each given the field name.</summary>
    public List<ValidationResult> ValidateField(string fieldName, IValidatable value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var results = value.Validate();
        foreach (var result in results) result.name = fieldName;
        return results;
    }

    /// <exception cref="ArgumentException">The field holds something that cannot validate itself.</exception>
    public List<ValidationResult> ValidateField(string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        var field = GetType().GetField(fieldName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        var value = field?.GetValue(this);
        if (value is null) return new List<ValidationResult>();
        if (value is not IValidatable validatable)
            throw new ArgumentException("Field '" + fieldName + "' is not IValidatable for '" + GameObject.Name + "'");
        return ValidateField(fieldName, validatable);
    }

    /// <summary>The first T on each active direct child, in child order, that the filter accepts.</summary>
    public List<T> FilterChildren<T>(Func<T, bool>? filter = null) where T : class
    {
        var found = new List<T>();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var part = child.GetComponent<T>();
            if (part is not null && (filter is null || filter(part))) found.Add(part);
        }
        return found;
    }
}
