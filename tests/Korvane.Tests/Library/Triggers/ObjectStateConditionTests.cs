/*
 * Checks conditions that judge target objects (enabled, visible, layer, tag, current state) and
 * ones that judge the surroundings (scene, time scale, platform, chance, preferences). The
 * constructor resets the engine and makes one owner and context. A test then hangs a condition
 * from that owner with Make, sets its public fields and runs DoCheck, through Answer or with a
 * context of its own that carries targets. DoCheck gives a yes or no and also puts the matching
 * objects into the list it is handed, so many tests assert both. The last test covers Validate,
 * which judges the fields without running the condition.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.Tests.Runtime.States;
using Korvane.VUK;
using Korvane.VUK.Values;
using DeviceClass = Korvane.VUK.DeviceType;

namespace Korvane.Tests.Library.Triggers;

/// <summary>Conditions on the state of target objects and on the game's environment.</summary>
public sealed class ObjectStateConditionTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;

    public ObjectStateConditionTests()
    {
        // xUnit constructs the class anew for each case, so this runs before every one. It has to
        // come before the owner is created, so that the owner belongs to the freshly reset engine.
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        context = new VUKContext(owner);
    }

    private T Make<T>() where T : VUKCondition => Tree.Add<T>(owner, typeof(T).Name);

    /// <summary>
    /// Requires the deferred to be settled by the time DoCheck returns, which is why the result can
    /// be read without stepping the engine. Callers that don't care about the matches get a
    /// throwaway list.
    /// </summary>
    private bool Answer(VUKCondition condition, List<GameObject>? found = null)
    {
        var d = condition.DoCheck(context, found ?? new List<GameObject>());
        Assert.True(d.called);
        return Assert.IsType<bool>(d.result);
    }

    private static VUKTarget Tagged(string tag) => new(VUKTargetType.Tagged, tag);

    /// <summary>
    /// The objects are created in index order, and tests compare whole lists with this array, so
    /// they also rely on targets being resolved in that order. The default tag is the one that
    /// Tagged("Respawn") searches for.
    /// </summary>
    private static GameObject[] Crowd(int n, string tag = "Respawn")
    {
        var crowd = new GameObject[n];
        for (var i = 0; i < n; i++) crowd[i] = new GameObject("M" + i) { Tag = tag };
        return crowd;
    }

    [Theory]
    [InlineData(EvaluationRequirement.Any, 1, true)]
    [InlineData(EvaluationRequirement.One, 1, true)]
    [InlineData(EvaluationRequirement.All, 1, false)]
    [InlineData(EvaluationRequirement.None, 1, false)]
    [InlineData(EvaluationRequirement.All, 3, true)]
    [InlineData(EvaluationRequirement.None, 0, true)]
    public void Enabled_counts_each_objects_own_flag_against_all_resolved_targets(EvaluationRequirement requirement, int enabled, bool expected)
    {
        // With enabled = 1, crowd[0] keeps its own flag but sits under an inactive parent, while
        // crowd[1] and crowd[2] are switched off. That makes 1 of 3: Any and One hold, All and
        // None do not. If the parent's state counted, the tally would be 0 of 3 and None would
        // hold instead.
        var parent = new GameObject("Parent");
        var crowd = Crowd(3);
        // A child under an inactive parent still counts by its own flag.
        crowd[0].Transform.SetParent(parent.Transform, false);
        parent.SetActive(false);
        for (var i = enabled; i < 3; i++) crowd[i].SetActive(false);
        var condition = Make<IsEnabledCondition>();
        // Handed over as targets: a search by tag would not find inactive objects at all.
        condition.target = new VUKTarget(VUKTargetType.Targeted);
        condition.amountEnabled = requirement;

        var found = new List<GameObject>();
        Assert.Equal(expected, condition.DoCheck(new VUKContext(owner, crowd), found).result);
        // Matches are handed out only when the condition holds. In the row All with 1 enabled, one
        // object does count, yet the list must stay empty.
        Assert.Equal(expected ? crowd.Take(enabled) : Array.Empty<GameObject>(), found);
    }

    [Fact]
    public void Visible_counts_only_objects_with_a_renderer_that_is_seen()
    {
        // The third object gets no renderer at all. The tally is therefore 1 of 3: enough for One,
        // while All below fails because an object without a renderer still belongs to the total.
        var crowd = Crowd(3);
        crowd[0].AddComponent<MeshRenderer>().SetVisible(true);
        crowd[1].AddComponent<MeshRenderer>().SetVisible(false);
        var condition = Make<IsVisibleCondition>();
        condition.target = Tagged("Respawn");
        condition.amountVisible = EvaluationRequirement.One;
        var found = new List<GameObject>();
        Assert.True(Answer(condition, found));
        Assert.Equal(new[] { crowd[0] }, found);

        condition.amountVisible = EvaluationRequirement.All;
        Assert.False(Answer(condition));
    }

    [Fact]
    public void Layer_matches_by_mask_bit()
    {
        var crowd = Crowd(3);
        // The other two stay on layer 0, whose mask bit is 1 << 0 = 1, while layer 5 answers to 1
        // << 5 = 32. The mask -1 has all 32 bits set and matches both layers; the mask 1 used
        // further down leaves out crowd[1].
        crowd[1].Layer = 5;
        var condition = Make<LayerCondition>();
        condition.target = Tagged("Respawn");
        condition.layers = new LayerMaskValue(-1);
        condition.evaluationRequirement = EvaluationRequirement.All;
        var found = new List<GameObject>();
        Assert.True(Answer(condition, found));
        Assert.Equal(crowd, found);

        condition.layers = new LayerMaskValue(1);
        // Cleared just once for the two checks that follow. The failing All check must add
        // nothing, or the list compared at the end would hold its two partial matches as well as
        // the two from Any.
        found.Clear();
        Assert.False(Answer(condition, found));
        condition.evaluationRequirement = EvaluationRequirement.Any;
        Assert.True(Answer(condition, found));
        Assert.Equal(new[] { crowd[0], crowd[2] }, found);
    }

    [Fact]
    public void Tag_matches_objects_bearing_the_tag_read_in_the_context()
    {
        var crowd = Crowd(2);
        crowd[1].Tag = "Finish";
        var condition = Make<TagCondition>();
        // The two objects bear different tags, so they are passed in through the context; a search
        // by one tag would return only one of them and leave nothing to tell apart.
        condition.target = new VUKTarget(VUKTargetType.Targeted);
        condition.tagValue = new StringValue("Finish");
        var found = new List<GameObject>();
        Assert.True(condition.DoCheck(new VUKContext(owner, crowd), found).result is true);
        Assert.Equal(new[] { crowd[1] }, found);

        // One of the two objects matches, and None demands a tally of zero.
        condition.evaluationRequirement = EvaluationRequirement.None;
        Assert.False(condition.DoCheck(new VUKContext(owner, crowd), new List<GameObject>()).result is true);
    }

    [Theory]
    [InlineData(EvaluationRequirement.None, true)]
    [InlineData(EvaluationRequirement.All, true)]
    [InlineData(EvaluationRequirement.One, false)]
    [InlineData(EvaluationRequirement.Any, false)]
    public void Object_state_conditions_over_no_targets_evaluate_zero_of_zero(EvaluationRequirement requirement, bool expected)
    {
        // With nothing to test, the tally is 0 of 0. None holds because no object passes, and All
        // holds because the number passing equals the total. One needs exactly one and Any at
        // least one, so both fail.
        var enabled = Make<IsEnabledCondition>();
        enabled.target = Tagged("Nobody");
        enabled.amountEnabled = requirement;
        var layer = Make<LayerCondition>();
        layer.target = Tagged("Nobody");
        layer.evaluationRequirement = requirement;
        var tag = Make<TagCondition>();
        // A null target and a null tag must not throw: the condition has to answer as if it had
        // resolved no objects, just like the two searches for a tag that nobody bears.
        tag.target = null!;
        tag.tagValue = null!;
        tag.evaluationRequirement = requirement;
        Assert.Equal(expected, Answer(enabled));
        Assert.Equal(expected, Answer(layer));
        Assert.Equal(expected, Answer(tag));
    }

    [Fact]
    public void Current_state_appends_the_objects_whose_machine_is_in_the_named_state()
    {
        var door = StateFixtures.Machine("Door", "Open", "Shut");
        var gate = StateFixtures.Machine("Gate", "Open", "Shut");
        // Idle owns a state called "Open" but is never put into it, and Plain has no machine. Only
        // Door may match, which shows that having the state is not enough: it must be the current
        // one.
        var idle = StateFixtures.Machine("Idle", "Open");
        var plain = new GameObject("Plain");
        door.CurrentStateName = "Open";
        gate.CurrentStateName = "Shut";
        foreach (var o in new[] { door.GameObject, gate.GameObject, idle.GameObject, plain }) o.Tag = "Respawn";

        var condition = Make<CurrentStateCondition>();
        condition.target = Tagged("Respawn");
        condition.stateName = new StringValue("Open");
        var found = new List<GameObject>();
        Assert.True(Answer(condition, found));
        Assert.Equal(new[] { door.GameObject }, found);

        // No current state is never a match, not even for an empty name.
        condition.target = new VUKTarget(VUKTargetType.Named, "Idle");
        condition.stateName = new StringValue("");
        Assert.False(Answer(condition));
    }

    [Fact]
    public void Has_targets_by_default_asks_whether_the_run_context_has_targets()
    {
        // The target field is left as created. The answer then follows the context handed to
        // DoCheck: false without targets, true with one, and that object is copied into the result
        // list.
        var condition = Make<HasTargetsCondition>();
        var a = new GameObject("A");
        Assert.False(condition.DoCheck(new VUKContext(owner), new List<GameObject>()).result is true);
        var found = new List<GameObject>();
        Assert.True(condition.DoCheck(new VUKContext(owner, new List<GameObject> { a }), found).result is true);
        Assert.Equal(new[] { a }, found);
    }

    [Fact]
    public void Scene_loaded_needs_a_loaded_scene_of_exactly_that_name()
    {
        SceneManager.CreateScene("Level 2");
        var condition = Make<SceneLoadedCondition>();
        // A scene made by CreateScene counts as loaded at once, with no engine step in between.
        // The name comparison is case-sensitive, and a null name answers false instead of
        // throwing.
        condition.sceneName = new StringValue("Level 2");
        Assert.True(Answer(condition));
        condition.sceneName = new StringValue("level 2");
        Assert.False(Answer(condition));
        condition.sceneName = null!;
        Assert.False(Answer(condition));
    }

    /// <summary>
    /// Each row judges scale - comparison. InRange asks whether its size is strictly below the
    /// range: |1.4 - 1| = 0.4 &lt; 0.5 holds, whereas |1 - 1| = 0 &lt; 0 does not. The other kinds
    /// compare the difference with zero, so LessThanOrEqualTo at scale 2 gives 1 &lt;= 0, which is
    /// false. None passes even at a difference of -1.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.InRange, 1f, 0f, 1f, false)] // a zero range holds nothing
    [InlineData(ComparisonType.InRange, 1f, 0.5f, 1.4f, true)]
    [InlineData(ComparisonType.Equal, 1f, 0f, 1f, true)]
    [InlineData(ComparisonType.GreaterThan, 1f, 0f, 2f, true)]
    [InlineData(ComparisonType.LessThanOrEqualTo, 1f, 0f, 2f, false)]
    [InlineData(ComparisonType.None, 1f, 0f, 0f, true)]
    public void Time_scale_compares_the_scale_minus_the_number(ComparisonType type, float comparison, float range, float scale, bool expected)
    {
        Time.TimeScale = scale;
        var condition = Make<TimeScaleCondition>();
        condition.comparisonType = type;
        condition.comparison = new FloatValue(comparison);
        condition.range = new FloatValue(range);
        Assert.Equal(expected, Answer(condition));
    }

    [Fact]
    public void Device_and_platform_follow_the_platform_the_game_runs_on()
    {
        var code = PlatformCodes.Current;
        var platform = Make<PlatformCondition>();
        platform.platform = code;
        Assert.True(Answer(platform));
        // Relies on the tests not running on that platform, since a condition set to the current
        // code has just been shown to hold.
        platform.platform = PlatformCodes.Switch;
        Assert.False(Answer(platform));

        var device = Make<DeviceTypeCondition>();
        device.deviceType = DeviceClass.Desktop; // tests run on a desktop
        Assert.True(Answer(device));
        device.deviceType = DeviceClass.Mobile;
        Assert.False(Answer(device));
        // C# lets any integer be cast to an enum, declared or not. Such a number must simply
        // answer false.
        device.deviceType = (DeviceClass)9;
        Assert.False(Answer(device));
    }

    [Theory]
    [InlineData(PlatformCodes.Tizen, DeviceClass.Mobile)]
    [InlineData(PlatformCodes.WSAPlayerARM, DeviceClass.Desktop)]
    [InlineData(PlatformCodes.PSM, DeviceClass.Console)]
    [InlineData(PlatformCodes.WebGLPlayer, DeviceClass.Browser)]
    public void Each_platform_code_belongs_to_its_device_class_alone(int code, DeviceClass deviceClass)
    {
        // Walks every declared device class, so a code that belongs to two classes fails as surely
        // as one that belongs to none.
        foreach (var other in Enum.GetValues<DeviceClass>())
            Assert.Equal(other == deviceClass, PlatformCodes.BelongsTo(code, other));
        // Asked once per row, so code 3 is ruled out for Mobile, Desktop, Console and Browser in
        // turn.
        Assert.False(PlatformCodes.BelongsTo(3, deviceClass));
    }

    [Fact]
    public void Chance_of_0_never_holds_and_of_101_always_holds_and_draws_follow_the_seed()
    {
        var condition = Make<ChanceCondition>();
        Assert.Equal(50f, condition.percent.value);
        EngineRandom.InitState(7);
        // ToArray makes the 50 draws happen here. Without it the sequence would stay lazy and be
        // drawn only during the comparison, after the second InitState, so it would no longer
        // record the first run.
        var first = Enumerable.Range(0, 50).Select(_ => Answer(condition)).ToArray();
        EngineRandom.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => Answer(condition)).ToArray());
        // Seeing both outcomes among the 50 draws rules out a condition that repeats its sequence
        // merely because its answer is constant.
        Assert.Contains(true, first);
        Assert.Contains(false, first);

        condition.percent = new FloatValue(0f);
        Assert.DoesNotContain(true, Enumerable.Range(0, 200).Select(_ => Answer(condition)));
        // The certain case is tested with 101, not 100, so nothing here settles whether 100
        // percent always holds.
        condition.percent = new FloatValue(101f);
        Assert.DoesNotContain(false, Enumerable.Range(0, 200).Select(_ => Answer(condition)));
    }

    [Fact]
    public void Has_pref_asks_the_preferences_for_the_key()
    {
        const string key = "cond-test-has-pref";
        // Removes a key left behind by a run that ended early, which would turn the first answer
        // true. The finally block deletes it again even if the assertion throws.
        Preferences.DeleteKey(key);
        var condition = Make<HasPrefCondition>();
        condition.prefName = new StringValue(key);
        Assert.False(Answer(condition));
        Preferences.SetInt(key, 1);
        try
        {
            Assert.True(Answer(condition));
        }
        finally
        {
            Preferences.DeleteKey(key);
        }
    }

    /// <summary>
    /// Flattens each result to "type name: message" and keeps the order of Validate. Tests that
    /// compare the whole array therefore also fail on any additional result.
    /// </summary>
    private static string[] Issues(VUKCondition condition) =>
        condition.Validate().Select(r => r.type + " " + r.name + ": " + r.message).ToArray();

    [Fact]
    public void Authoring_checks_name_the_field_and_say_what_will_not_work()
    {
        var enabled = Make<IsEnabledCondition>();
        enabled.target = new VUKTarget(VUKTargetType.None);
        Assert.Equal(new[] { "Warning target: No target is specified, nothing will happen." }, Issues(enabled));

        var state = Make<CurrentStateCondition>();
        // The value is empty but a reference is given, and the warning is still expected. Contains
        // is used because other results may accompany it.
        state.stateName = new StringValue("") { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "s" };
        Assert.Contains("Warning stateName: No stateName is specified, nothing will happen.", Issues(state));

        var scene = Make<SceneLoadedCondition>();
        Assert.Equal(new[] { "Error sceneName: Scene Name must not be empty." }, Issues(scene));

        var pref = Make<HasPrefCondition>();
        Assert.Equal(new[] { "Error prefName: No name is set, so this will not work." }, Issues(pref));

        var chance = Make<ChanceCondition>();
        Assert.Empty(Issues(chance));
        // Below 0 and above 100 share the first sentence of the warning but differ in the second:
        // -1 can never be met, 100.5 always will be. The default of 50 has just passed without any
        // result.
        chance.percent = new FloatValue(-1f);
        Assert.Equal(new[] { "Warning percent: Percent should be between 0 and 100. This condition will never be met." }, Issues(chance));
        chance.percent = new FloatValue(100.5f);
        Assert.Equal(new[] { "Warning percent: Percent should be between 0 and 100. This condition will always be met." }, Issues(chance));
    }
}
