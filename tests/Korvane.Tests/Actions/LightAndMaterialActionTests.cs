/*
 * Checks that the light and material setters write a new value to their targets and, when asked,
 * return the old ones on Stop. The six light setters share two theories: a short name goes to For,
 * which gives back a Setter able to build the action, prepare a light, read the property and state
 * the expected result. Other tests cover what belongs to single actions, such as the intensity
 * warning, the fresh lookup on revert and the validation messages. Configured supports both by
 * making and adjusting an action in one expression.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

public class LightAndMaterialActionTests
{
    public LightAndMaterialActionTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>
    /// Separate instances for the state before and after, so a light holding its old asset can be
    /// told from one holding the new.
    /// </summary>
    private static readonly Texture2D CookieA = new(2, 2) { Name = "A" };
    private static readonly Texture2D CookieB = new(2, 2) { Name = "B" };
    private static readonly Flare FlareA = new() { Name = "A" };
    private static readonly Flare FlareB = new() { Name = "B" };

    /// <summary>One setter: how to make it write its new value, and how to read the property it writes.</summary>
    private sealed record Setter(Func<VUKAction> Make, Func<Light, object?> Read, Action<Light> Before, object? After);

    /// <summary>
    /// Make is a delegate, so the action is built when a test calls it and not when the table is
    /// read. The last arm serves "type", and would also catch a name it does not know.
    /// </summary>
    private static Setter For(string name) => name switch
    {
        "cookie" => new(() => Configured(Make<SetLightCookieAction>(), a => a.cookie = new TextureValue(CookieB)), l => l.Cookie, l => l.Cookie = CookieA, CookieB),
        "flare" => new(() => Configured(Make<SetLightFlareAction>(), a => a.flare = FlareB), l => l.Flare, l => l.Flare = FlareA, FlareB),
        "intensity" => new(() => Configured(Make<SetLightIntensityAction>(), a => a.intensity = new FloatValue(3f)), l => l.Intensity, l => l.Intensity = 0.5f, 3f),
        "range" => new(() => Configured(Make<SetLightRangeAction>(), a => a.range = new FloatValue(25f)), l => l.Range, l => l.Range = 4f, 25f),
        "spot angle" => new(() => Configured(Make<SetLightSpotAngleAction>(), a => a.spotAngle = new FloatValue(60f)), l => l.SpotAngle, l => l.SpotAngle = 20f, 60f),
        _ => new(() => Configured(Make<SetLightTypeAction>(), a => a.lightType = LightType.Area), l => l.Type, l => l.Type = LightType.Spot, LightType.Area),
    };

    /// <summary>
    /// These names must match the arms in For: a misspelt one would fall to the last arm and
    /// quietly test the type setter again.
    /// </summary>
    public static TheoryData<string> Setters => new() { "cookie", "flare", "intensity", "range", "spot angle", "type" };

    [Theory]
    [MemberData(nameof(Setters))]
    public void A_light_setter_writes_every_target_s_light_and_gives_each_its_own_value_back(string name)
    {
        var setter = For(name);
        var first = new GameObject("First").AddComponent<Light>();
        var second = new GameObject("Second").AddComponent<Light>();
        // Only the first light gets a prepared value, while the second keeps its default. With two
        // different originals, a revert that gave both lights the same value would be caught.
        setter.Before(first);
        var firstBefore = setter.Read(first);
        var secondBefore = setter.Read(second);
        var action = setter.Make();
        // The action is known here only as a VUKAction, so the field is set by name through
        // reflection. If an action had no public field of that name, GetField would give null and
        // the test would throw.
        action.GetType().GetField("revertOnStop")!.SetValue(action, true);

        var run = action.Run(With(first.GameObject, second.GameObject));
        Assert.Equal(setter.After, setter.Read(first));
        Assert.Equal(setter.After, setter.Read(second));
        Assert.True(action.IsContinuous);
        Assert.False(run.called);

        Assert.True(action.Stop());
        Assert.Equal(firstBefore, setter.Read(first));
        Assert.Equal(secondBefore, setter.Read(second));
        // Guards the test itself: with equal starting values, the two checks above could not tell
        // one light's record from the other's.
        Assert.NotEqual(firstBefore, secondBefore);
        Assert.True(run.called);
    }

    [Theory]
    [MemberData(nameof(Setters))]
    public void Without_revert_a_light_setter_writes_and_stops_in_one_call_and_never_reverts(string name)
    {
        var setter = For(name);
        var light = new GameObject("Lamp").AddComponent<Light>();
        setter.Before(light);
        var action = setter.Make();

        var run = action.Run(With(light.GameObject));

        Assert.True(run.called);
        Assert.True(action.IsInstant);
        // The run ended inside Run, so Stop has nothing to do and the new value must remain.
        Assert.False(action.Stop());
        Assert.Equal(setter.After, setter.Read(light));
    }

    [Fact]
    public void Only_the_intensity_setter_warns_about_a_target_without_a_light()
    {
        var plain = new GameObject("Crate");
        using var log = EngineLog.Capture();

        // These five pass over an object without a light in silence; intensity is left out because
        // it alone logs a warning.
        foreach (var name in new[] { "cookie", "flare", "range", "spot angle", "type" })
            For(name).Make().Run(With(plain));
        Assert.Empty(log.Entries);

        For("intensity").Make().Run(With(plain));
        Assert.Equal(new[] { "Crate does not contain a Light component." }, log.Messages);
    }

    [Fact]
    public void The_intensity_revert_looks_each_light_up_again_and_passes_over_objects_that_lost_theirs()
    {
        var kept = new GameObject("Kept").AddComponent<Light>();
        var lost = new GameObject("Lost").AddComponent<Light>();
        var gone = new GameObject("Gone").AddComponent<Light>();
        var dim = Make<SetLightIntensityAction>();
        dim.intensity = new FloatValue(0f);
        dim.revertOnStop = true;
        dim.Run(With(kept.GameObject, lost.GameObject, gone.GameObject));

        // Two ways of losing a light: Lost keeps its object but not the component, while Gone is
        // destroyed as a whole.
        EngineObject.Destroy(lost);
        EngineObject.Destroy(gone.GameObject);
        EngineLoop.Step();
        // Lost gets a new light and loses that too, so at Stop neither the recorded light nor a
        // later one is there to be found.
        var replacement = lost.GameObject.AddComponent<Light>();
        replacement.Intensity = 0.25f;
        EngineObject.Destroy(replacement);
        EngineLoop.Step();
        Assert.True(dim.Stop());

        // The run dimmed this light to 0; 1 is the intensity it had when it was added.
        Assert.Equal(1f, kept.Intensity);
        // The target list still holds the three objects after Stop, the destroyed one included, so
        // code reading it must expect dead entries.
        Assert.Equal(new[] { kept.GameObject, lost.GameObject, gone.GameObject }, dim.originalTargets);
    }

    [Fact]
    public void A_light_value_that_refers_to_a_variable_is_read_for_each_target()
    {
        ValueHolder.Globals["reach"] = new FloatValue(12f);
        var a = new GameObject("A").AddComponent<Light>();
        var b = new GameObject("B").AddComponent<Light>();
        var range = Make<SetLightRangeAction>();
        range.range = new FloatValue(VUKTargetType.Global) { referenceName = "reach" };

        range.Run(With(a.GameObject, b.GameObject));

        Assert.Equal((12f, 12f), (a.Range, b.Range));
    }

    [Fact]
    public void A_material_is_given_to_each_renderer_and_its_own_former_material_comes_back()
    {
        var asset = new Material { Name = "Stone", Color = Color.Gray };
        var glow = new Material { Name = "Glow", Color = Color.Yellow };
        var pad = new GameObject("Pad").AddComponent<MeshRenderer>();
        pad.SharedMaterial = asset;
        var bare = new GameObject("Bare").AddComponent<MeshRenderer>();
        var swap = Make<SetMaterialAction>();
        swap.material = new MaterialValue(glow);
        swap.revertOnStop = true;

        // The third object has no renderer: it is passed over and not recorded, which is why the
        // count below is 2.
        swap.Run(With(pad.GameObject, bare.GameObject, new GameObject("No renderer")));
        Assert.Same(glow, pad.SharedMaterial);
        Assert.Same(glow, bare.SharedMaterial);
        Assert.Equal(2, swap.originalTargets!.Count);

        swap.Stop();
        // What comes back is an instance of the former material and not the asset itself, so name
        // and colour are compared instead of the reference.
        Assert.Equal("Stone (Instance)", pad.SharedMaterial!.Name);
        Assert.Equal(Color.Gray, pad.SharedMaterial.Color);
        // Having had no material is restored as well.
        Assert.Null(bare.SharedMaterial);
    }

    [Fact]
    public void Without_a_material_to_give_renderers_keep_theirs()
    {
        var asset = new Material();
        var pad = new GameObject("Pad").AddComponent<MeshRenderer>();
        pad.SharedMaterial = asset;
        var swap = Make<SetMaterialAction>();
        // With null to give, the run must skip the write; otherwise the renderer would lose its
        // own material.
        swap.material = new MaterialValue(null);

        swap.Run(With(pad.GameObject));

        Assert.Same(asset, pad.SharedMaterial);
    }

    /// <summary>
    /// The expected text has the form "type field: message", with "|" between results. A material
    /// taken from a variable does not count as missing, so "material referenced" expects only the
    /// target warning.
    /// </summary>
    public static TheoryData<string, string> Checks => new()
    {
        { "cookie", "Warning target: No target is specified so nothing will happen." },
        { "flare", "Warning target: No target is specified so nothing will happen." },
        { "type", "Warning target: No target is specified so nothing will happen." },
        { "material", "Warning target: No target is specified, nothing will happen.|Warning material: No material is specified, nothing will happen." },
        { "material referenced", "Warning target: No target is specified, nothing will happen." },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Each_check_reports_its_message_under_its_field(string name, string expected)
    {
        var none = new VUKTarget(VUKTargetType.None);
        VUKAction action = name switch
        {
            "cookie" => Configured(Make<SetLightCookieAction>(), a => a.target = none),
            "flare" => Configured(Make<SetLightFlareAction>(), a => a.target = none),
            "type" => Configured(Make<SetLightTypeAction>(), a => a.target = none),
            "material" => Configured(Make<SetMaterialAction>(), a => a.target = none),
            _ => Configured(Make<SetMaterialAction>(), a => (a.target, a.material) = (none, new MaterialValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "m" })),
        };

        var results = action.Validate().Select(r => r.type + " " + r.name + ": " + r.message);

        // Compares the whole list in order, so an extra, missing or reordered result fails.
        Assert.Equal(expected.Split('|'), results);
    }

    /// <summary>
    /// Keeps the concrete type, so the lambda can reach fields that VUKAction does not offer, and
    /// returns the same action it changed.
    /// </summary>
    private static T Configured<T>(T action, Action<T> change)
    {
        change(action);
        return action;
    }
}
