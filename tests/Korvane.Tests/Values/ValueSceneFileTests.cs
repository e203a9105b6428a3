/*
 * Checks that value fields of a component can be authored in scene JSON, either as constants or as
 * references, and that instantiating an object copies them. The component declares its defaults in
 * field initialisers, the scene text overrides some of them, and the test reads the rest to see
 * that they survived. References are then resolved against a context built from the loaded object.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

/// <summary>A component whose parameters are authored in a scene file.</summary>
public sealed class TunedMover : VUKComponent
{
    /// <summary>
    /// These initialisers are the defaults for scene files: a key that is left out keeps the value
    /// given here, so changing one also changes what the tests below expect.
    /// </summary>
    public FloatValue speed = new(2.5f);
    public IntegerValue count = new(3);
    public LayerMaskValue mask = new();
    public GameObjectValue target = new();
    public StringValue title = new("untitled");
    public KeyCodeValue key = new();
    public ParticleValue particle = new(VUKTargetType.None);
    public ValueReference result = new();
}

public sealed class ValueSceneFileTests
{
    public ValueSceneFileTests() => EngineLoop.Reset();

    [Fact]
    public void ConstantsAndReferencesAreAuthoredAndAbsentKeysKeepTheConstructorsValues()
    {
        using var log = EngineLog.Capture();
        // Object 1 refers to object 2, which is listed after it, so references can only be
        // resolved once both objects exist.
        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [
              { "id": 1, "name": "A", "components": [ { "type": "TunedMover",
                  "speed": { "value": 4 },
                  "count": { "referenceTarget": { "type": "Global" }, "referenceName": "score" },
                  "target": { "value": { "ref": 2 } },
                  "key": { "value": "Space" },
                  "particle": { "referenceTarget": { "type": "Owner" } },
                  "result": { "isGlobal": true, "referenceName": "out" } } ] },
              { "id": 2, "name": "B" } ] }
            """);
        Assert.NotNull(scene);
        Assert.Empty(log.Errors);
        var mover = scene!.RootObjects[0].GetComponent<TunedMover>()!;
        var context = new VUKContext(mover.GameObject);

        Assert.False(mover.speed.IsReference); // a value alone keeps it a constant
        Assert.Equal(4f, mover.speed.GetValue(context));
        // Only the reference was authored, so the constant 3 from the initialiser is still stored
        // beside it.
        Assert.Equal((true, "score", 3), (mover.count.IsReference, mover.count.referenceName, mover.count.value));
        // The variable is added after loading, which shows that the reference is looked up when it
        // is read.
        ValueHolder.Globals["score"] = new IntegerValue(9);
        Assert.Equal(9, mover.count.GetValue(context));
        // No mask was authored, so the default stays: -1, with every bit set.
        Assert.Equal(-1, mover.mask.value.Value);
        Assert.Same(scene.RootObjects[1], mover.target.GetValue(context));
        Assert.Equal(("untitled", false), (mover.title.value, mover.title.IsReference));
        Assert.Equal(KeyCode.Space, mover.key.value);
        Assert.Equal(VUKTargetType.Owner, mover.particle.referenceTarget.type);
        Assert.Equal(BindingCheckFrequency.TwicePerSecond, mover.speed.bindingCheckFrequency);

        // The write creates the global variable, typed as int after the value written.
        mover.result.SetValue(context, 5);
        Assert.Equal(5, ((IVUKValue<int>)ValueHolder.Globals["out"]!).GetValue(context));
    }

    [Fact]
    public void ACopyOfAnAuthoredObjectGetsItsOwnValues()
    {
        var original = new GameObject("A").AddComponent<TunedMover>();
        original.speed.value = 7;
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<TunedMover>()!;
        // The copy needs its own value object. If both shared one, a later change to either would
        // alter the other.
        Assert.NotSame(original.speed, copy.speed);
        Assert.Equal(7f, copy.speed.value);
        Assert.False(copy.speed.IsReference);
    }
}
