using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Receives the animation events of its object's animations and announces each as "OnAnimationEvent", first
/// on its own bus and then on the global bus, with the event's argument as data.
/// </summary>
[VUKDescription("Turns animation events into the event \"OnAnimationEvent\", locally and globally.")]
public class AnimationEventManager : VUKEventManager
{
    public const string ANIMATION_EVENT_NAME = "OnAnimationEvent";

    // Not entered in the name registry: animated objects are often many copies of one template.
    protected override void Start()
    {
    }

    public void OnAnimationEventString(string eventName) => Announce(eventName);

    public void OnAnimationEventInt(int eventValue) => Announce(eventValue);

    public void OnAnimationEventFloat(float eventValue) => Announce(eventValue);

    private void Announce(object? data)
    {
        FireEvent(ANIMATION_EVENT_NAME, data);
        FireGlobalEvent(GameObject, ANIMATION_EVENT_NAME, data);
    }
}
