/*
 * Drives an animator between two states and checks the action lists that a state behaviour runs on
 * entering and leaving. The controller is parsed from JSON, and its one behaviour, the hook, is
 * given an enter and an exit list, each with a probe that logs its runs and keeps the contexts it
 * received. Tests set a trigger and then step the engine loop, since the transition and its
 * actions happen during the step. The journal is static and shared, so the constructor clears it
 * before each test.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.States;

public sealed class AnimatorStateHookTests
{
    /// <summary>
    /// Go leads from Idle to Walk and Back returns. Only Walk carries the behaviour, so starting in
    /// Idle logs nothing.
    /// </summary>
    private const string Controller = """
        { "parameters": [ { "name": "Go", "type": "Trigger" }, { "name": "Back", "type": "Trigger" } ],
          "layers": [ { "defaultState": "Idle", "states": [
            { "name": "Idle", "transitions": [ { "to": "Walk", "conditions": [ { "mode": "If", "parameter": "Go" } ] } ] },
            { "name": "Walk", "behaviours": [ { "type": "VUKActionStateMachineBehavior", "owner": "AnimatorGameObject" } ],
              "transitions": [ { "to": "Idle", "conditions": [ { "mode": "If", "parameter": "Back" } ] } ] } ] } ] }
        """;

    /// <summary>
    /// The hook belongs to the controller, so animators that share the controller also share its
    /// copies and any cached context.
    /// </summary>
    private readonly VUKActionStateMachineBehavior hook;
    private readonly AnimatorController controller;
    private readonly ProbeInstant enterProbe;
    private readonly ProbeInstant exitProbe;
    private List<string> Journal => FlowJournal.Entries;

    public AnimatorStateHookTests()
    {
        EngineLoop.Reset();
        FlowJournal.Entries.Clear();
        controller = AnimatorController.Parse(Controller, "walker.json");
        // Single throws unless the controller holds exactly one behaviour, so adding another to
        // the JSON means changing this lookup.
        hook = (VUKActionStateMachineBehavior)controller.Behaviours.Single();
        hook.enterActions = ListWith("enter", out enterProbe);
        hook.exitActions = ListWith("exit", out exitProbe);
    }

    /// <summary>
    /// Puts the list on a root object and the probe on a child, and hands the probe back so that a
    /// test can see whether the template itself ran.
    /// </summary>
    private static ActionList ListWith(string name, out ProbeInstant probe)
    {
        var root = new GameObject(name + " list");
        var list = root.AddComponent<ActionList>();
        probe = Tree.Add<ProbeInstant>(root, name);
        return list;
    }

    /// <summary>
    /// The controller is left unassigned, because some tests only need an animator to pass to
    /// GetContext.
    /// </summary>
    private static Animator Walker(string name)
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        return animator;
    }

    [Fact]
    public void Entering_runs_a_copy_of_the_enter_list_and_leaving_the_exit_list_with_the_animators_object()
    {
        var walker = Walker("walker");
        walker.RuntimeAnimatorController = controller;
        // Lets the animator settle in Idle before any trigger is set.
        EngineLoop.Step();
        Assert.Empty(Journal);

        walker.SetTrigger("Go");
        EngineLoop.Step();
        Assert.Equal(new[] { "do enter" }, Journal);
        var copy = hook.enterActionsInstance!;
        Assert.NotSame(hook.enterActions, copy);
        // The template itself never runs.
        Assert.Empty(enterProbe.contexts);
        Assert.Same(walker.GameObject, copy.GetComponentsInChildren<ProbeInstant>().Single().contexts.Single().owner);

        walker.SetTrigger("Back");
        EngineLoop.Step();
        Assert.Equal(new[] { "do enter", "do exit" }, Journal);
        Assert.Empty(exitProbe.contexts);

        // A second animator of the same controller reuses the copies, with its own object as owner.
        var other = Walker("other");
        other.RuntimeAnimatorController = controller;
        EngineLoop.Step();
        other.SetTrigger("Go");
        EngineLoop.Step();
        Assert.Same(copy, hook.enterActionsInstance);
        // The copy's probe has now run twice: index 0 holds the first walker's context and index 1
        // this one's.
        Assert.Same(other.GameObject, copy.GetComponentsInChildren<ProbeInstant>().Single().contexts[1].owner);
        // With the animator's object as owner, the context differs per animator, so none may be
        // kept on the shared hook.
        Assert.Null(hook.cachedContext);
    }

    [Fact]
    public void A_destroyed_copy_is_made_again()
    {
        var walker = Walker("walker");
        walker.RuntimeAnimatorController = controller;
        EngineLoop.Step();
        walker.SetTrigger("Go");
        EngineLoop.Step();
        var first = hook.enterActionsInstance!;
        // The hook still refers to the destroyed copy, and must notice this on the next entry and
        // build a new one.
        EngineObject.Destroy(first.GameObject);
        walker.SetTrigger("Back");
        EngineLoop.Step();
        walker.SetTrigger("Go");
        EngineLoop.Step();
        Assert.NotSame(first, hook.enterActionsInstance);
        Assert.Equal(2, Journal.Count(e => e == "do enter"));
    }

    /// <summary>
    /// None gives a context without an owner. A name also matches an object with the "(Clone)"
    /// suffix, so "Minion" finds "Minion(Clone)".
    /// </summary>
    [Theory]
    [InlineData(ScriptableObjectOwnerSetting.None, null, null)]
    [InlineData(ScriptableObjectOwnerSetting.Named, "Boss", "Boss")]
    [InlineData(ScriptableObjectOwnerSetting.Named, "Minion", "Minion(Clone)")]
    [InlineData(ScriptableObjectOwnerSetting.Player, null, "Player")]
    public void The_other_settings_find_their_owner_once_and_keep_the_context(ScriptableObjectOwnerSetting setting, string? ownerString, string? expectedOwner)
    {
        new GameObject("Boss");
        new GameObject("Minion(Clone)");
        new GameObject("Player");
        hook.owner = setting;
        hook.ownerString = ownerString;
        var animator = Walker("walker");
        var context = hook.GetContext(animator);
        Assert.NotNull(context);
        Assert.Equal(expectedOwner, context!.owner?.Name);
        // The second animator gets the same context, which shows that these settings do not depend
        // on who asks.
        Assert.Same(context, hook.GetContext(Walker("second")));
        // Even after the owner is destroyed the cached context is returned, with no new search.
        if (context.owner is { } found) EngineObject.Destroy(found);
        EngineLoop.Step();
        Assert.Same(context, hook.GetContext(animator));
    }

    [Fact]
    public void An_owner_that_cannot_be_found_skips_the_run_with_a_warning()
    {
        hook.owner = ScriptableObjectOwnerSetting.Named;
        hook.ownerString = "Nobody";
        var walker = Walker("walker");
        walker.RuntimeAnimatorController = controller;
        EngineLoop.Step();
        // Capturing starts just before the trigger, so the warning must come from entering Walk.
        using var log = EngineLog.Capture();
        walker.SetTrigger("Go");
        EngineLoop.Step();
        Assert.Empty(Journal);
        Assert.True(log.Contains("found no Named owner \"Nobody\""));
        // A failed search gives no context at all, unlike the None setting, which gives one with a
        // null owner.
        Assert.Null(hook.GetContext(walker));
    }
}
