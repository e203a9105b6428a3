namespace Korvane.Engine;

/// <summary>A parameter of a controller: its name, type and the value an animator starts with.</summary>
public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name;
        Type = type;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimatorControllerParameterType Type { get; }

    public float DefaultFloat { get; set; }

    public int DefaultInt { get; set; }

    public bool DefaultBool { get; set; }

    public override string ToString() => Name + " (" + Type + ")";
}
