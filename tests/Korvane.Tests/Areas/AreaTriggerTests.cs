/*
 * Drives the area and realm triggers, conditions and the enter-area action through real area
 * changes and checks the exact sequence of firings. A test normally calls Start for the services,
 * attaches a trigger with Listen, which appends each firing to the shared fires list as the type
 * name plus ON or OFF, and then moves with Go. Start comes before Listen because a trigger that
 * checks on start looks at the current area straight away. One test leaves Start out on purpose to
 * show the behaviour with no service.
 */
using Korvane.Areas;
using Korvane.Engine;
using Korvane.Realms;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Areas;

/// <summary>The area and realm triggers and conditions across real area changes.</summary>
public sealed class AreaTriggerTests : AreaFixture
{
    /// <summary>
    /// Firings in the order they arrive, for the triggers of one test. xUnit builds a new instance
    /// of the class for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> fires = new();

    /// <summary>
    /// Builds a trigger under a runner object, gives it the identifier and starts it. With
    /// checkOnStart true the trigger may fire inside this call, so a test that counts only later
    /// changes passes false.
    /// </summary>
    private T Listen<T>(string id, bool checkOnStart = true) where T : VUKTrigger
    {
        var trigger = Tree.Add<T>(new GameObject("Runner " + typeof(T).Name), typeof(T).Name);
        // An area change may replace the scene, so the parent is kept across loads and its child
        // trigger survives with it. Without this the trigger could be gone before it can report
        // the arrival.
        EngineObject.DontDestroyOnLoad(trigger.Transform.Parent!.GameObject);
        var value = new StringValue(id);
        // The identifier sits on the two base types under different names, so matching on the base
        // covers the enter and leave variants alike. It has to be set before StartListening, which
        // may already compare it.
        switch (trigger)
        {
            case AreaTrigger a: a.areaID = value; break;
            case RealmTrigger r: r.realmID = value; break;
        }
        trigger.checkOnStart = checkOnStart;
        trigger.StartListening(new VUKContext(trigger.GameObject), (t, state, _) => fires.Add(typeof(T).Name + (state ? " ON" : " OFF")));
        return trigger;
    }

    /// <summary>
    /// Settle comes from the fixture and takes the pending result of EnterArea, so the assertions
    /// after a Go see the finished change. The third argument is left empty.
    /// </summary>
    private void Go(AreaService areas, string realm, string area) => Settle(areas.EnterArea(realm, area, ""));

    [Fact]
    public void Enter_area_fires_on_arriving_and_off_on_arriving_elsewhere()
    {
        var (areas, _) = Start();
        Listen<EnterAreaTrigger>("court");
        Assert.Equal(new[] { "EnterAreaTrigger ON" }, fires); // already in the court
        Go(areas, "Valley", "cave");
        Go(areas, "Valley", "court");
        Assert.Equal(new[] { "EnterAreaTrigger ON", "EnterAreaTrigger OFF", "EnterAreaTrigger ON" }, fires);
    }

    [Fact]
    public void Enter_area_with_an_empty_identifier_fires_on_at_every_change_and_never_off()
    {
        var (areas, _) = Start();
        // With checkOnStart false the list holds only the two moves, and both give ON: an empty
        // identifier matches whichever area is entered, so there is no arrival elsewhere that
        // could give OFF.
        Listen<EnterAreaTrigger>("", checkOnStart: false);
        Go(areas, "Valley", "cave");
        Go(areas, "Valley", "court");
        Assert.Equal(new[] { "EnterAreaTrigger ON", "EnterAreaTrigger ON" }, fires);
    }

    [Fact]
    public void Leave_area_fires_on_leaving_it_and_off_when_later_moving_between_others()
    {
        var (areas, _) = Start();
        var trigger = Listen<LeaveAreaTrigger>("court", checkOnStart: false);
        Go(areas, "Valley", "cave");
        Assert.Equal(new[] { "LeaveAreaTrigger ON" }, fires);
        // This move leaves the cave, not the court, so the area left no longer matches and the
        // trigger goes back to OFF. The court must have been left first for there to be an ON to
        // reverse.
        Go(areas, "Heights", "peak");
        Assert.Equal(new[] { "LeaveAreaTrigger ON", "LeaveAreaTrigger OFF" }, fires);
        Assert.True(trigger.IsListening); // no restart on area changes
        Assert.False(trigger.ReloadOnAreaChange);
    }

    [Fact]
    public void Enter_realm_with_check_on_start_fires_on_the_realm_change_and_again_after_the_restart()
    {
        var (areas, _) = Start();
        var trigger = Listen<EnterRealmTrigger>("Heights");
        Assert.Empty(fires);
        Go(areas, "Heights", "peak");
        // One move gives two entries: the first from the realm change itself, the second because
        // the trigger restarts after the area change and its start check finds Heights current.
        Assert.Equal(new[] { "EnterRealmTrigger ON", "EnterRealmTrigger ON" }, fires);
        Assert.True(trigger.ReloadOnAreaChange);
        Go(areas, "Valley", "cave");
        // Only the last entry is checked, so the test does not fix how many firings the way back
        // produces.
        Assert.Equal("EnterRealmTrigger OFF", fires[^1]);
    }

    [Fact]
    public void Leave_realm_fires_on_leaving_and_the_restart_after_the_area_change_sets_it_back_to_off()
    {
        var (areas, _) = Start();
        var trigger = Listen<LeaveRealmTrigger>("Valley", checkOnStart: false);
        Go(areas, "Heights", "peak");
        // The restart clears the triggered flag without reporting it, so the list still ends with
        // ON although the flag reads false on the next line.
        Assert.Equal(new[] { "LeaveRealmTrigger ON" }, fires);
        Assert.False(trigger.triggered);
        Assert.True(trigger.IsListening);
    }

    [Fact]
    public void Without_a_service_the_triggers_listen_without_firing_and_the_conditions_answer_false()
    {
        // Start is not called here, so the start check of both triggers finds no service to ask.
        // They must still count as listening.
        var area = Listen<EnterAreaTrigger>("court");
        var realm = Listen<EnterRealmTrigger>("Valley");
        Assert.True(area.IsListening && realm.IsListening);
        Assert.Empty(fires);
        var inArea = Tree.Add<InAreaCondition>(new GameObject("c"), "in");
        Assert.Equal(false, inArea.DoCheck(new VUKContext(), new List<GameObject>()).result);
        var inRealm = Tree.Add<InRealmCondition>(new GameObject("c"), "in");
        inRealm.negate = new BoolValue(true);
        // Check applies the negation while DoCheck gives the bare answer. A bare false for the
        // missing service therefore comes out as true.
        Assert.Equal(true, inRealm.Check(new VUKContext(), new List<GameObject>()).result);
    }

    [Fact]
    public void The_conditions_compare_the_current_identifiers_and_an_empty_realm_holds_while_none_is_current()
    {
        var (areas, realms) = Start();
        var inArea = Tree.Add<InAreaCondition>(new GameObject("c"), "in");
        inArea.areaID = new StringValue("court");
        var inRealm = Tree.Add<InRealmCondition>(new GameObject("c"), "in");
        inRealm.realmID = new StringValue("");
        Assert.Equal(true, inArea.DoCheck(new VUKContext(), new List<GameObject>()).result);
        Assert.Equal(false, inRealm.DoCheck(new VUKContext(), new List<GameObject>()).result);
        // Clears the current realm directly, without going through EnterRealm. The empty
        // identifier then equals "no realm", whereas a line earlier it failed against the realm
        // that was current.
        realms!.realm = null;
        Assert.Equal(true, inRealm.DoCheck(new VUKContext(), new List<GameObject>()).result);
    }

    [Fact]
    public void Entering_the_current_realm_fires_both_events_again()
    {
        var (_, realms) = Start();
        // The result is read at once, without Settle, and is the same realm instance that was
        // already current. The journal then holds exactly one before and after pair.
        Assert.Same(Valley, realms!.EnterRealm("Valley").result);
        Assert.Equal(new[] { "BeforeRealmChange Valley", "OnRealmChange Valley" }, journal);
    }

    [Fact]
    public void Validation_refuses_an_empty_constant_identifier()
    {
        // The components keep their default identifiers, which validation must report as empty. A
        // new component with an identifier belongs in this list.
        VUKComponent[] components =
        {
            Tree.Add<EnterAreaTrigger>(new GameObject("p"), "a"), Tree.Add<LeaveAreaTrigger>(new GameObject("p"), "b"),
            Tree.Add<InAreaCondition>(new GameObject("p"), "c"), Tree.Add<EnterAreaAction>(new GameObject("p"), "d"),
            Tree.Add<EnterRealmTrigger>(new GameObject("p"), "e"), Tree.Add<LeaveRealmTrigger>(new GameObject("p"), "f"),
            Tree.Add<InRealmCondition>(new GameObject("p"), "g"),
        };
        foreach (var c in components)
        {
            // The realm types report under realmID and the rest under areaID. A realm component of
            // another base type would need adding to this pattern, or the test would look for the
            // wrong field.
            var field = c is RealmTrigger or InRealmCondition ? "realmID" : "areaID";
            var error = Assert.Single(c.Validate(), r => r.type == ValidationResultType.Error && r.name == field);
            Assert.Equal(field + " must not be empty.", error.message);
        }
        var referenced = Tree.Add<InAreaCondition>(new GameObject("p"), "h");
        // A value that points to a global by name has no constant to judge, so validation must not
        // raise an error for it.
        referenced.areaID = new StringValue(VUKTargetType.Global) { referenceName = "where" };
        Assert.DoesNotContain(referenced.Validate(), r => r.type == ValidationResultType.Error);
    }
}
