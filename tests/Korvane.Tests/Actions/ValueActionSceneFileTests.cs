/*
 * Loads one scene from inline JSON, runs the SetTargetsAction on Flow and checks the variables
 * that its child actions wrote. The run starts on Flow, switches its targets to Box, and the
 * children then name and tint through those targets, while the roll goes to Flow's own holder. The
 * constructor resets the engine first, since scenes and objects live in shared engine state.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Actions;

/// <summary>Value actions authored in a scene file: generic setter fields, operations by name, and defaults a scene leaves out.</summary>
public sealed class ValueActionSceneFileTests
{
    public ValueActionSceneFileTests() => EngineLoop.Reset();

    [Fact]
    public void An_authored_target_switch_names_and_tints_its_new_target_and_a_roll_lands_on_its_owner()
    {
        // Capturing starts before the load, so the closing checks cover warnings from reading the
        // JSON as well as from the run.
        using var log = EngineLog.Capture();
        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [
              { "name": "Box", "components": [ { "type": "ValueHolder" } ] },
              { "name": "Flow", "components": [ { "type": "ValueHolder" }, { "type": "SetTargetsAction", "newTargets": { "type": "Named", "named": "Box" } } ],
                "children": [
                  { "name": "Name It", "components": [ { "type": "SetStringValueAction",
                      "target": { "referenceTarget": { "type": "Targeted" }, "referenceName": "label" },
                      "newValue": { "value": "box" } } ] },
                  { "name": "Tint", "components": [ { "type": "ModifyColorValueAction", "operation": "Invert",
                      "sourceValue": { "value": [1, 0, 0, 1] },
                      "targetValue": { "referenceTarget": { "type": "Targeted" }, "referenceName": "tint" } } ] },
                  { "name": "Roll", "components": [ { "type": "SetRandomIntAction", "targetValue": { "referenceName": "roll" } } ] } ] } ] }
            """);
        Assert.NotNull(scene);
        // Root objects keep the order of the JSON: Box is 0, Flow is 1.
        var box = scene!.RootObjects[0].GetComponent<ValueHolder>()!;
        var flow = scene.RootObjects[1];

        var run = flow.GetComponent<SetTargetsAction>()!.Run(new VUKContext(flow));

        Assert.True(run.called);
        var context = new VUKContext(flow);
        Assert.Equal("box", ((IVUKValue<string?>)box["label"]!).GetValue(context));
        // Inverting turns each colour channel c into 1 - c and keeps alpha, so red (1, 0, 0, 1)
        // becomes (0, 1, 1, 1).
        Assert.Equal(new Color(0f, 1f, 1f, 1f), ((IVUKValue<Color>)box["tint"]!).GetValue(context));
        // The roll's target keeps its owner reference; the owner is the run context's, the flow object.
        Assert.InRange(((IVUKValue<int>)flow.GetComponent<ValueHolder>()!["roll"]!).GetValue(context), 0, 9);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
