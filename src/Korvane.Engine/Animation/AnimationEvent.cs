namespace Korvane.Engine;

/// <summary>A call made at a point of a clip: the named method of the animated object's components, with at most one argument.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }

    public string FunctionName { get; set; } = "";

    public string StringParameter { get; set; } = "";

    public int IntParameter { get; set; }

    public float FloatParameter { get; set; }

    public object? ObjectReferenceParameter { get; set; }

    /// <summary>While the event is being sent: the state that plays the clip.</summary>
    public AnimatorStateInfo AnimatorStateInfo { get; internal set; }

    /// <summary>While the event is being sent: the clip and its blend weight.</summary>
    public AnimatorClipInfo AnimatorClipInfo { get; internal set; }

    public AnimationEvent Clone() => (AnimationEvent)MemberwiseClone();

    public override string ToString() => FunctionName + " @ " + Time;
}
