/*
 * Runs a small animator through the engine loop and checks when clip events fire, in what order,
 * and which methods receive them. Setup puts a Receiver and an Animator with a one-state
 * controller on one object; the tests then step the loop and compare the strings the Receiver
 * recorded in Calls. Warnings and receiver failures are read from a captured engine log. The loop
 * and its time settings are static, so the constructor resets them ahead of each test.
 */
namespace Korvane.Engine.Tests.Animation;

public sealed class AnimationEventTests
{
    public AnimationEventTests()
    {
        EngineLoop.Reset();
        // The cap lies above the longest step used here, 1.2 seconds, so that step is meant to
        // reach the animator as one frame.
        Time.MaximumDeltaTime = 10f; // long single frames
    }

    /// <summary>
    /// Records method and argument as one string in call order, so a single list comparison checks
    /// choice of method, argument conversion and timing order together.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Plain() => Calls.Add("plain");
        /// <summary>
        /// Private, yet the tests expect it to be called, so the method lookup must include
        /// non-public methods.
        /// </summary>
        private void Text(string value) => Calls.Add("text " + value);
        public void Whole(int value) => Calls.Add("int " + value);
        /// <summary>
        /// The invariant culture keeps the decimal point, so 0.25 reads the same on a machine that
        /// writes decimal commas.
        /// </summary>
        public void Fraction(float value) => Calls.Add("float " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        /// <summary>
        /// A null argument still leaves an entry, which tells a call with null apart from no call.
        /// </summary>
        public void Thing(AnimationClip? clip) => Calls.Add("object " + (clip?.Name ?? "null"));
        public void Full(AnimationEvent e) => Calls.Add("event " + e.FunctionName + " " + e.AnimatorClipInfo.Clip.Name + " " + e.AnimatorStateInfo.IsName("S"));
        /// <summary>
        /// With both overloads present, the first test expects the string one to win and receive
        /// "x".
        /// </summary>
        public void Both() => Calls.Add("bare overload");
        public void Both(string value) => Calls.Add("string overload " + value);
        public void Boom() => throw new InvalidOperationException("receiver failed");
    }

    private sealed class SecondReceiver : Behaviour
    {
        public int Count;
        public void Plain() => Count++;
    }

    /// <summary>
    /// The returned clip is the very object the state plays, so a test can still add events to it
    /// before the first step.
    /// </summary>
    private static (Animator, Receiver, AnimationClip) Setup(float length, bool loop, params AnimationEvent[] events)
    {
        var clip = new AnimationClip("C") { Length = length, Loop = loop };
        foreach (var e in events) clip.AddEvent(e);
        var controller = new AnimatorController { Name = "events" };
        var layer = new AnimatorControllerLayer("Base");
        var state = new AnimatorState("S", "Base") { Clip = clip };
        layer.States.Add(state);
        layer.DefaultState = state;
        controller.Layers.Add(layer);
        var go = new GameObject("actor");
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return (animator, receiver, clip);
    }

    /// <summary>
    /// The first step reaches only the mark at 0; the second runs to 1.05, beyond the clip's end,
    /// and must deliver the remaining seven in one frame.
    /// </summary>
    [Fact]
    public void EventsCallTheirMethodWithEachKindOfArgument()
    {
        var (_, receiver, clip) = Setup(1f, false,
            new AnimationEvent { Time = 0f, FunctionName = "Plain" },
            new AnimationEvent { Time = 0.1f, FunctionName = "Text", StringParameter = "hello" },
            new AnimationEvent { Time = 0.2f, FunctionName = "Whole", IntParameter = -3 },
            new AnimationEvent { Time = 0.3f, FunctionName = "Fraction", FloatParameter = 0.25f },
            new AnimationEvent { Time = 0.4f, FunctionName = "Thing", ObjectReferenceParameter = null },
            new AnimationEvent { Time = 0.5f, FunctionName = "Full" },
            new AnimationEvent { Time = 0.6f, FunctionName = "Both", StringParameter = "x" });
        // Added last but timed between 0.4 and 0.5, so the expected list holds only if events fire
        // by time and not by order of adding.
        clip.AddEvent(new AnimationEvent { Time = 0.45f, FunctionName = "Thing", ObjectReferenceParameter = clip });
        EngineLoop.Step(0.05f);
        Assert.Equal(new[] { "plain" }, receiver.Calls); // an event at 0 fires as the state starts
        EngineLoop.Step(1f);
        Assert.Equal(new[] { "plain", "text hello", "int -3", "float 0.25", "object null", "object C", "event Full C True", "string overload x" }, receiver.Calls);
        EngineLoop.Step(1f);
        Assert.Equal(8, receiver.Calls.Count); // a clip that does not loop fires its events once
    }

    /// <summary>
    /// The marks lie at 0.25 plus multiples of the 0.5 length. The running totals are 0.2, 0.3, 0.6
    /// and 1.8, which gives 0, 1, 1 and then 1 + 3 = 4 calls.
    /// </summary>
    [Fact]
    public void LoopingClipFiresOncePerPassEvenInALongFrame()
    {
        var (_, receiver, _) = Setup(0.5f, true, new AnimationEvent { Time = 0.25f, FunctionName = "Whole", IntParameter = 1 });
        EngineLoop.Step(0.2f);
        Assert.Empty(receiver.Calls);
        EngineLoop.Step(0.1f); // 0.3
        Assert.Single(receiver.Calls);
        EngineLoop.Step(0.3f); // 0.6: no mark passed (next is 0.75)
        Assert.Single(receiver.Calls);
        EngineLoop.Step(1.2f); // 1.8 passes 0.75, 1.25 and 1.75
        Assert.Equal(4, receiver.Calls.Count);
    }

    [Fact]
    public void EveryComponentWithTheMethodReceivesItAndMissingReceiversWarn()
    {
        var (animator, receiver, clip) = Setup(1f, false,
            new AnimationEvent { Time = 0.1f, FunctionName = "Plain" },
            new AnimationEvent { Time = 0.2f, FunctionName = "Nobody" },
            new AnimationEvent { Time = 0.3f, FunctionName = "Boom" },
            new AnimationEvent { Time = 0.4f, FunctionName = "StopAllCoroutines" },
            new AnimationEvent { Time = 0.5f, FunctionName = "Fraction", FloatParameter = 2f });
        // Joins after the animator got its controller and must still be called, so receivers
        // cannot be fixed at that assignment.
        var second = animator.GameObject.AddComponent<SecondReceiver>();
        using var log = EngineLog.Capture();
        EngineLoop.Step(1f);
        Assert.Equal(1, second.Count);
        Assert.Equal(new[] { "plain", "float 2" }, receiver.Calls); // a throwing receiver does not stop later events
        Assert.True(log.Contains("'Nobody' of clip 'C' on 'actor' has no receiver"));
        Assert.True(log.Contains("'StopAllCoroutines'")); // engine members are not receivers
        Assert.True(log.Contains("receiver failed"));
    }

    /// <summary>
    /// The clip is tied to the state by its name in the text. Advancing 0.3 passes the event at 0.2
    /// and stops short of the clip's end at 0.4.
    /// </summary>
    [Fact]
    public void EventsOfAFileReachTheirReceivers()
    {
        var controller = AnimatorController.Parse("""
            { "clips": [ { "name": "Swing", "length": 0.4, "events": [ { "time": 0.2, "functionName": "Text", "stringParameter": "whoosh" } ] } ],
              "layers": [ { "states": [ { "name": "S", "clip": "Swing" } ] } ] }
            """);
        var go = new GameObject("actor");
        var receiver = go.AddComponent<Receiver>();
        go.AddComponent<Animator>().RuntimeAnimatorController = controller;
        EngineLoop.Advance(0.3);
        Assert.Equal(new[] { "text whoosh" }, receiver.Calls);
    }
}
