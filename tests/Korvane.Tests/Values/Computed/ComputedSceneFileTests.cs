/*
 * Loads small scenes from JSON and checks that the computed value components in them work as
 * children of a ValueHolder. One scene leaves out nearly all settings and must still give defaults
 * without logging, and the other runs a configured timer through simulated time. The engine loop
 * is reset first because its state is static.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values.Computed;

public sealed class ComputedSceneFileTests
{
    public ComputedSceneFileTests() => EngineLoop.Reset();

    [Fact]
    public void EveryComputedComponentThatASceneLeavesBareReadsWithoutFault()
    {
        // Capture begins before the load, so errors and warnings raised while the scene is read
        // count as well as those from the later reads.
        using var log = EngineLog.Capture();
        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [ { "id": 1, "name": "Holder", "components": [ { "type": "ValueHolder" } ], "children": [
              { "name": "f", "components": [ { "type": "FloatValueComponent", "operations": [ { }, { "op": 2 } ] } ] },
              { "name": "i", "components": [ { "type": "IntegerValueComponent", "operations": [ { "op": 3 } ] } ] },
              { "name": "t", "components": [ { "type": "TimerValue", "operations": [ { "op": 6 } ] } ] },
              { "name": "a", "components": [ { "type": "ApproachPositionValue" } ] },
              { "name": "c", "components": [ { "type": "ComposedVectorValueComponent" } ] },
              { "name": "r", "components": [ { "type": "RandomVector3Value" } ] },
              { "name": "l", "components": [ { "type": "LocalizedStringValueComponent" } ] } ] } ] }
            """);
        Assert.NotNull(scene);
        var holder = scene!.RootObjects[0];
        var context = new VUKContext(holder);
        // Finds a child of the holder by the name given in the JSON; a wrong name or type ends in
        // a null reference or a failed assertion at the caller.
        T Part<T>(string name) where T : Component => holder.Transform.Find(name)!.GameObject.GetComponent<T>()!;

        Assert.Equal(0f, Part<FloatValueComponent>("f").GetValue(context));
        Assert.Equal(0, Part<IntegerValueComponent>("i").GetValue(context));
        var timer = Part<TimerValue>("t");
        Assert.Equal(1f, timer.GetValue(context)); // idle: 0 raised to the 0 of a bare modifier
        // Runs the bare timer for a second and stops it. No value is checked; the empty log at the
        // end is the test.
        timer.StartTiming(context);
        EngineLoop.Advance(1f);
        timer.StopTiming(context);
        Assert.Equal(Vector3.Zero, Part<ApproachPositionValue>("a").GetValue(context));
        Assert.Equal(Vector3.Zero, Part<ComposedVectorValueComponent>("c").GetValue(context));
        Assert.Equal(Vector3.Zero, Part<RandomVector3Value>("r").GetValue(context));
        Assert.Null(Part<LocalizedStringValueComponent>("l").GetValue(context));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void AnAuthoredTimerStartsWithItsObjectAndCountsThroughItsOperations()
    {
        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [ { "id": 1, "name": "Holder", "components": [ { "type": "ValueHolder" } ], "children": [
              { "name": "round", "components": [ { "type": "TimerValue", "startImmediately": true,
                  "startValue": { "value": 100 }, "updateFrequency": { "value": 1 },
                  "operations": [ { "op": 2, "modifier": { "value": 10 } } ] } ] } ] } ] }
            """);
        var holder = scene!.RootObjects[0].GetComponent<ValueHolder>()!;
        var heard = Computed.Listen(holder, "round");
        // The holder hands back the component itself under its child's name, not its current
        // number, hence the cast.
        var timer = (TimerValue)holder["round"]!;

        EngineLoop.Advance(2.5f, 0.25f);

        Assert.True(timer.timing);
        // Events come at 1 and 2 seconds and carry the elapsed time times the modifier, 10 and 20,
        // without the start value of 100. A read adds it: 100 + 2.5 × 10 = 125 at most, and the
        // lower bound of 120 matches 2 counted seconds.
        Assert.Equal(new[] { "round 10", "round 20" }, heard);
        Assert.InRange(timer.GetValue(new VUKContext()), 120f, 125f);
    }
}
