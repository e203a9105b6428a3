namespace Korvane.VUK;

/// <summary>
/// Says which objects a component works on, or where a referenced variable lives; resolved against a
/// run context each time the objects are needed.
/// </summary>
[Serializable]
public class VUKTarget : IValidatable
{
    /// <summary>The tag and the name of the player object.</summary>
    public const string PLAYER = "Player";

    public VUKTargetType type = VUKTargetType.Owner;

    /// <summary>The name, the tag or the asset name, by <see cref="type"/>.</summary>
    public string? named;

    /// <summary>A relative path applied below each object found.</summary>
    public string? path;

    /// <summary>The variable name, or a variable or member to follow on each object found.</summary>
    public string? referenceName;

    public string? bundleFileName;

    /// <summary>Replace each object by the object its bound widget is bound to.</summary>
    public bool useBinding;

    /// <summary>Keep one object, chosen at random.</summary>
    public bool chooseRandom;

    public VUKTarget()
    {
    }

    public VUKTarget(VUKTargetType type, string? named = null)
    {
        this.type = type;
        this.named = named;
    }

    public virtual List<ValidationResult> Validate()
    {
        var results = new List<ValidationResult>();
        if (type is VUKTargetType.Named or VUKTargetType.Tagged && string.IsNullOrEmpty(named))
            results.Add(ValidationResult.Error(null, "VUKTarget", "Name must not be empty."));
        return results;
    }
}
