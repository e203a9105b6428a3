/*
 * Plays a small project from disk by stepping the engine by hand, and checks the result through
 * door states and timed log notes. The constructor writes the project, controller, template and
 * scene files into a temporary folder; the test then opens the project, loads its scene and steps
 * 0.05 seconds at a time. Knocker fires an event at Listener, which opens Door, while the Gate
 * animator runs separately and locks Door later. LogNote components mark the points passed, and
 * their order and times are the main evidence.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.Scenes;

/// <summary>Writes its text to the engine's log when it runs.</summary>
public sealed class LogNote : VUKInstantAction
{
    public string text = "";

    /// <summary>
    /// The test splits the message at " @" and parses the rest as a number, so the time is written
    /// in the invariant culture and the separator must stay as it is.
    /// </summary>
    public override void DoAction(VUKContext context) => EngineLog.Info(text + " @" + Time.ElapsedTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>
/// A project played without a window: a loop of delayed knocks fires an event that another object hears and
/// answers with a state change, and an animation state's hook, authored in a controller file that refers to a
/// template, changes the state once more.
/// </summary>
public sealed class FlowSceneTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps the files of separate runs apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-flow-" + Guid.NewGuid().ToString("N"));

    public FlowSceneTests()
    {
        EngineLoop.Reset();
        Write("project.json", """{ "title": "Flow", "scenes": ["Main"] }""");
        // With a clip of length 1.0 and an exit time of 2.0, Bolted is entered after about 2
        // seconds, later than the third knock at about 1.75. Changing either number can move
        // "bolted" among the knock notes and break the expected order.
        Write("assets/animators/Gate.controller", """
            { "clips": [ { "name": "Shutting", "length": 1.0 } ],
              "layers": [ { "defaultState": "Shut", "states": [
                { "name": "Shut", "clip": "Shutting", "transitions": [ { "to": "Bolted", "hasExitTime": true, "exitTime": 2.0 } ] },
                { "name": "Bolted", "behaviours": [ { "type": "VUKActionStateMachineBehavior",
                    "enterActions": { "asset": "templates/Bolt" } } ] } ] } ] }
            """);
        // The controller refers to this template by its path without the extension. Its children
        // run in order, so the door is told to lock before "bolted" is noted.
        Write("assets/templates/Bolt.json", """
            { "name": "Bolt", "components": [ { "type": "ActionList" } ], "children": [
              { "name": "lock", "components": [ { "type": "ChangeStateAction", "target": { "type": "Named", "named": "Door" }, "stateName": { "value": "Locked" } } ] },
              { "name": "note", "components": [ { "type": "LogNote", "text": "bolted" } ] } ] }
            """);
        // Names tie the objects together: the knock targets "Listener", and both state changes
        // target "Door". The note under Open runs each time that state is entered, also when the
        // door is already open, which is why "door open" appears once for each knock.
        Write("scenes/Main.json", """
            { "objects": [
              { "name": "Door", "components": [ { "type": "StateMachine", "InitialState": { "value": "Closed" } } ], "children": [
                { "name": "Closed", "components": [ { "type": "State" } ] },
                { "name": "Open", "components": [ { "type": "State" } ], "children": [
                  { "name": "note", "components": [ { "type": "LogNote", "text": "door open" } ] } ] },
                { "name": "Locked", "components": [ { "type": "State" } ] } ] },
              { "name": "Listener", "components": [ { "type": "StateMachine" } ], "children": [
                { "name": "on knock", "components": [ { "type": "TriggeredAction" } ], "children": [
                  { "name": "hear", "components": [ { "type": "EventTrigger", "target": { "type": "Owner" }, "eventName": { "value": "Knock" } } ] },
                  { "name": "open", "components": [ { "type": "ChangeStateAction", "target": { "type": "Named", "named": "Door" }, "stateName": { "value": "Open" } } ] },
                  { "name": "note", "components": [ { "type": "LogNote", "text": "heard" } ] } ] } ] },
              { "name": "Knocker", "components": [ { "type": "StateMachine" } ], "children": [
                { "name": "knocking", "components": [ { "type": "LoopingAction", "loops": { "value": 3 }, "delay": { "value": 0.5 } } ], "children": [
                  { "name": "wait", "components": [ { "type": "DelayedAction", "duration": { "value": 0.25 } } ], "children": [
                    { "name": "knock", "components": [ { "type": "FireEventAction", "target": { "type": "Named", "named": "Listener" }, "eventName": { "value": "Knock" } } ] },
                    { "name": "note", "components": [ { "type": "LogNote", "text": "knock" } ] } ] } ] } ] },
              { "name": "Gate", "components": [ { "type": "Animator", "runtimeAnimatorController": { "asset": "animators/Gate" } } ] } ] }
            """);
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        try
        {
            // An IOException here, for instance from a file still in use, is swallowed and leaves
            // the folder behind instead of failing the test. Other exceptions still come through.
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Write(string relative, string text)
    {
        var full = Path.Combine(root, relative);
        // WriteAllText does not create missing folders, so the parent has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void Knocks_open_the_door_and_the_animation_hook_bolts_it()
    {
        using var log = EngineLog.Capture();
        Project.Open(root);
        SceneManager.LoadScene("Main");
        var door = () => GameObject.Find("Door")!.GetComponent<StateMachine>()!;

        // One step of 0.05 seconds ends well before the first knock at 0.25, so the door is still
        // in its initial state.
        EngineLoop.Step(0.05f);
        Assert.Equal("Closed", door().CurrentStateName);

        while (Time.ElapsedTime < 1.5f) EngineLoop.Step(0.05f);
        // By 1.5 seconds the knocks due at about 0.25 and 1.0 have been fired and the third has
        // not, so the door is open and the loop still runs.
        Assert.Equal("Open", door().CurrentStateName);
        var knocking = GameObject.Find("knocking")!.GetComponent<LoopingAction>()!;
        Assert.True(knocking.IsRunning);

        while (Time.ElapsedTime < 4f) EngineLoop.Step(0.05f);
        Assert.Equal("Locked", door().CurrentStateName);
        // The previous state shows that the lock came on top of the open door, after the knocks
        // had done their work.
        Assert.Equal("Open", door().PreviousState!.GameObject.Name);
        Assert.False(knocking.IsRunning);
        Assert.Equal(3, knocking.loopCount);

        Assert.DoesNotContain(log.Entries, e => e.Severity is LogSeverity.Error or LogSeverity.Warning);
        var notes = log.Entries.Where(e => e.Severity == LogSeverity.Info).Select(e => e.Message.Split(" @")[0]).ToList();
        // The event is heard, and the door opens, while the knock is being fired, before its own note.
        Assert.Equal(new[] { "door open", "heard", "knock", "door open", "heard", "knock", "door open", "heard", "knock", "bolted" }, notes);
        // The knocks follow the delay of each round and the pause between rounds.
        var times = log.Entries.Where(e => e.Message.StartsWith("knock", StringComparison.Ordinal))
            .Select(e => float.Parse(e.Message.Split(" @")[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The first knock comes after the 0.25 second wait; the upper bound leaves room for two
        // steps of 0.05.
        Assert.InRange(times[0], 0.25f, 0.35f);
        // A round adds the 0.5 second pause to the 0.25 second wait, so knocks lie about 0.75
        // apart, give or take the step size.
        Assert.InRange(times[1] - times[0], 0.7f, 0.9f);
        Assert.InRange(times[2] - times[1], 0.7f, 0.9f);
    }
}
