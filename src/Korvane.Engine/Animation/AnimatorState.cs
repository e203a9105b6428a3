namespace Korvane.Engine;

/// <summary>A state of a controller layer: the clip it plays, its speed, its hooks and its transitions.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, string layerName)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layerName + "." + name);
        FullPath = layerName + "." + name;
    }

    public string Name { get; }

    /// <summary>"Layer.State".</summary>
    public string FullPath { get; }

    public int NameHash { get; }

    public int FullPathHash { get; }

    public string Tag { get; set; } = "";

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Hooks of this state; they belong to the controller and are shared by every animator using it.</summary>
    public List<StateMachineBehaviour> Behaviours { get; } = new();

    public List<AnimatorStateTransition> Transitions { get; } = new();

    /// <summary>Seconds of one pass: the clip's length, or 1 for a state without a clip.</summary>
    public float Length => Clip is { Length: > 0f } clip ? clip.Length : 1f;

    public bool Loop => Clip?.Loop ?? false;

    public override string ToString() => FullPath;
}
