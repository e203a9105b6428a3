namespace Korvane.Engine;

/// <summary>A clip as far as logic is concerned: its length, whether it loops, and its events in time order.</summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationEvent> events = new();
    private float length;

    public AnimationClip(string name = "")
    {
        Name = name;
    }

    /// <summary>Seconds; never negative.</summary>
    public float Length
    {
        get => length;
        set => length = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public bool Loop { get; set; }

    public float FrameRate { get; set; } = 60f;

    public IReadOnlyList<AnimationEvent> Events => events;

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        var index = events.Count;
        while (index > 0 && events[index - 1].Time > animationEvent.Time) index--;
        events.Insert(index, animationEvent);
    }

    public void ClearEvents() => events.Clear();
}
