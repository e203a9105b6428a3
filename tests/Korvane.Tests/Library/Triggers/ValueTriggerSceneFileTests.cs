/*
 * Loads one scene from JSON and checks that its value triggers and conditions deserialize, take
 * defaults for omitted fields and then work on live values. The test drives the float trigger
 * through the global "depth", asks the two conditions directly, and ends by stepping the engine
 * with the log still captured.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ValueActionFixtures;

namespace Korvane.Tests.Library.Triggers;

/// <summary>Value triggers and conditions authored in a scene file: comparisons by name and the fields a scene leaves out.</summary>
public sealed class ValueTriggerSceneFileTests
{
    public ValueTriggerSceneFileTests() => EngineLoop.Reset();

    [Fact]
    public void Authored_value_triggers_and_conditions_load_and_work()
    {
        // Capture starts before the load, so a warning raised while the JSON is read also fails
        // the asserts at the end.
        using var log = EngineLog.Capture();
        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [
              { "name": "Flow", "children": [
                  { "name": "Near", "components": [ { "type": "FloatValueTrigger", "comparisonType": "InRange",
                      "target": { "referenceTarget": { "type": "Global" }, "referenceName": "depth" },
                      "comparison": { "value": 10.0 }, "range": { "value": 1.5 } } ] },
                  { "name": "Word", "components": [ { "type": "StringValueCondition", "comparisonType": "Contains",
                      "targetValue": { "referenceTarget": { "type": "None" }, "value": " Open Sesame " }, "comparisonValue": { "value": "sesame" } } ] },
                  { "name": "Bare", "components": [ { "type": "IntegerValueCondition", "comparisonType": "LessThanOrEqualTo", "targetValue": { "value": -3 } } ] },
                  { "name": "Kept", "components": [ { "type": "UntypedValueTrigger" }, { "type": "ScriptableObjectValueTrigger" } ] } ] } ] }
            """);
        Assert.NotNull(scene);
        var flow = scene!.RootObjects[0];
        var context = new VUKContext(flow);
        var fires = new List<bool>();
        var near = flow.GetComponentInChildren<FloatValueTrigger>()!;
        // The JSON does not mention checkOnStart, so this pins its default.
        Assert.True(near.checkOnStart);
        // 0 lies outside 10 ± 1.5, and starting to listen reports nothing for it; the expected
        // list therefore has two entries, not three.
        Global<FloatValue>("depth").SetValue(context, 0f);
        near.StartListening(context, (_, state, _) => fires.Add(state));
        // |9 - 10| = 1 is within 1.5 and fires true; |11.6 - 10| = 1.6 is not and fires false.
        Global<FloatValue>("depth").SetValue(context, 9f);
        Global<FloatValue>("depth").SetValue(context, 11.6f);
        Assert.Equal(new[] { true, false }, fires);

        // "sesame" is found in " Open Sesame ", so Contains ignores case here.
        Assert.Equal(true, flow.GetComponentInChildren<StringValueCondition>()!.Check(context, new List<GameObject>()).result);
        // Left-out operands compare as 0.
        Assert.Equal(true, flow.GetComponentInChildren<IntegerValueCondition>()!.Check(context, new List<GameObject>()).result);
        Assert.NotNull(flow.GetComponentInChildren<UntypedValueTrigger>());
        Assert.NotNull(flow.GetComponentInChildren<ScriptableObjectValueTrigger>());
        EngineLoop.Step();
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
