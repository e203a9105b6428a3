/*
 * Checks the actions, trigger, conditions and resolution values that work on a UI screen service,
 * and how they behave when there is none. The first class creates a ScreenFixture for each test,
 * which supplies the service and the window templates; Action puts a component on an object of its
 * own, and Run executes it and steps the engine until it ends. The second class resets the engine
 * and creates no service, so its actions must end and its conditions must still answer. Opened
 * windows are clones, so tests look for them under names ending in "(Clone)".
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.UI.Screens;

public sealed class ScreenActionTests : IDisposable
{
    private readonly ScreenFixture screens = new();

    public void Dispose() => screens.Dispose();

    /// <summary>
    /// The fields are set after the component is added and before it is run. The object is named
    /// after the type and becomes the context's owner in Run.
    /// </summary>
    private static T Action<T>(Action<T>? configure = null) where T : VUKAction
    {
        var action = new GameObject(typeof(T).Name).AddComponent<T>();
        configure?.Invoke(action);
        return action;
    }

    /// <summary>
    /// Opening and closing may take some frames, so this steps up to five times and stops as soon
    /// as the run has ended. An action still running after that fails the test with its type name.
    /// </summary>
    private static Deferred Run(VUKAction action, VUKContext? context = null)
    {
        var run = action.Run(context ?? new VUKContext(action.GameObject));
        for (var i = 0; i < 5 && !run.called; i++) EngineLoop.Step();
        Assert.True(run.called, action.GetType().Name + " did not end");
        return run;
    }

    private static VUKTarget Named(string name) => new(VUKTargetType.Named, name);

    [Fact]
    public void OpenAndCloseActionsDriveTheService()
    {
        Run(Action<OpenUIScreenAction>(a => a.window = ScreenFixture.Template("Dialog")));
        Run(Action<OpenUIScreenAction>(a => a.window = ScreenFixture.Template("HUD")));
        Assert.True(screens.Service.IsUIElementOpen("Dialog(Clone)"));

        Run(Action<CloseUIScreenAction>(a => a.window = Named("Dialog(Clone)")));
        // HUD is left alone, so opening it did not close Dialog, and the close action removed just
        // the window it named.
        Assert.Equal(["HUD(Clone)"], screens.Service._activeUIElements.Keys);
    }

    [Fact]
    public void ANoneCloseTargetClosesEverythingButHuds()
    {
        foreach (var name in new[] { "HUD", "Dialog", "Popup" }) screens.Open(name);
        // A target of None does not mean "nothing" here: Dialog and Popup close, and the HUD
        // survives.
        Run(Action<CloseUIScreenAction>(a => a.window = new VUKTarget(VUKTargetType.None)));
        Assert.Equal(["HUD(Clone)"], screens.Service._activeUIElements.Keys);
    }

    [Fact]
    public void OpenAndCloseClosesTheWindowItJustOpenedAfterItOpened()
    {
        var opened = new List<string>();
        // Windows announce themselves by global events made of the clone's name plus "Open" or
        // "Close". Recording both gives the order as well as the outcome.
        VUKEventManager.SubscribeGlobal("Dialog(Clone)Open", _ => opened.Add("open"));
        VUKEventManager.SubscribeGlobal("Dialog(Clone)Close", _ => opened.Add("close"));
        Run(Action<OpenAndCloseUIAction>(a =>
        {
            a.windowToOpen = ScreenFixture.Template("Dialog");
            // No object has this name until the first half of the action has opened the window, so
            // the target has to be resolved after that.
            a.windowToClose = Named("Dialog(Clone)");
        }));
        Assert.Equal(["open", "close"], opened);
        Assert.False(screens.Service.IsUIElementOpen("Dialog(Clone)"));
    }

    [Fact]
    public void CloseAndOpenClosesFirst()
    {
        // The popup must be open beforehand, so the action has something to close. At the end
        // Dialog alone is left.
        screens.Open("Popup");
        Run(Action<CloseAndOpenUIAction>(a =>
        {
            a.windowToClose = Named("Popup(Clone)");
            a.windowToOpen = ScreenFixture.Template("Dialog");
        }));
        Assert.Equal(["Dialog(Clone)"], screens.Service._activeUIElements.Keys);
    }

    [Fact]
    public void TheBindingTargetOwnsTheContextTheWindowsBindsGet()
    {
        // The context's owner would otherwise be the action's own object, so finding "Profile" in
        // the window's probe proves that the binding target replaced it.
        new GameObject("Profile");
        Run(Action<OpenUIScreenAction>(a =>
        {
            a.window = ScreenFixture.Template("Bound");
            a.bindingTarget = Named("Profile");
        }));
        var window = screens.Service.GetOpenUIElement("Bound(Clone)")!;
        var probe = window.Transform.Find("Direct")!.GameObject.GetComponent<ScreenFixture.ContextProbe>()!;
        Assert.Equal("Profile", probe.handed?.owner?.Name);
    }

    [Fact]
    public void CloseThisClosesTheWindowAboveAWidgetTwoLevelsDownAndEndsAtOnceOutsideAny()
    {
        var window = screens.Open("Bound");
        // The action sits deep inside the window and is given no target: it has to find the window
        // by going up from its own object.
        var press = window.Transform.Find("Closer/Button/Press")!.GameObject.GetComponent<CloseThisUIScreenAction>()!;
        Run(press);
        Assert.False(screens.Service.IsUIElementOpen("Bound(Clone)"));

        screens.Open("Dialog");
        var outside = Action<CloseThisUIScreenAction>();
        // Called without the Run helper, which could step the engine, because an action with no
        // window above it has to be finished on return.
        var run = outside.Run(new VUKContext(outside.GameObject));
        Assert.True(run.called);
        Assert.True(screens.Service.IsUIElementOpen("Dialog(Clone)"));
    }

    [Fact]
    public void ScreenOpenTriggerFiresOnOffOnAndAtStart()
    {
        var fired = new List<string>();
        var trigger = new GameObject("Trigger").AddComponent<ScreenOpenTrigger>();
        trigger.screenName = new StringValue("Dialog(Clone)");
        // Records the state and the names of the targets. Switching on passes the opened window,
        // while switching off passes no targets, which leaves "OFF " with nothing after it.
        trigger.StartListening(new VUKContext(trigger.GameObject), (_, on, targets) => fired.Add((on ? "ON " : "OFF ") + string.Join(",", targets?.Select(t => t.Name) ?? [])));
        var window = screens.Open("Dialog");
        screens.Service.CloseUIElement(window, new VUKContext());
        screens.Open("Dialog");
        Assert.Equal(["ON Dialog(Clone)", "OFF ", "ON Dialog(Clone)"], fired);
        trigger.StopListening();

        var late = new GameObject("Late").AddComponent<ScreenOpenTrigger>();
        late.screenName = new StringValue("Dialog(Clone)");
        // The window is already open when this trigger starts, so no event will come. With this
        // flag the trigger checks for itself and fires from within StartListening.
        late.checkOnStart = true;
        var atStart = new List<string>();
        late.StartListening(new VUKContext(late.GameObject), (_, on, targets) => atStart.Add(on + " " + targets?.Single().Name));
        Assert.Equal(["True Dialog(Clone)"], atStart);
    }

    [Fact]
    public void ConditionsAskTheService()
    {
        var open = new GameObject("Open").AddComponent<IsScreenOpenCondition>();
        open.screenName = new StringValue("Popup(Clone)");
        var closed = new GameObject("Closed").AddComponent<IsScreenCloseCondition>();
        closed.screenName = new StringValue("Popup(Clone)");
        // The result is read without a step, so both conditions have to answer at once.
        bool Answer(VUKCondition c) => (bool)c.Check(new VUKContext(c.GameObject), new List<GameObject>()).result!;
        Assert.Equal((false, true), (Answer(open), Answer(closed)));
        screens.Open("Popup");
        Assert.Equal((true, false), (Answer(open), Answer(closed)));
    }

    [Fact]
    public void TheSelectedResolutionIsReadFromThePreferencesAndSetAtOnce()
    {
        var holder = new GameObject("Settings").AddComponent<ValueHolder>();
        var selected = new GameObject("resolution");
        // The value component lives on a child of its holder, and its namespace is set by hand
        // under the same name that the subscription below uses.
        selected.Transform.SetParent(holder.Transform, false);
        var value = selected.AddComponent<SelectedResolutionValueComponent>();
        value.SetNameSpace(holder, "resolution");
        var context = new VUKContext(holder.GameObject);

        // Nothing stored: the listed resolution matching the current screen.
        Assert.Equal("1280 x 720 @ 60Hz", value.GetValue(context)?.Name);
        Assert.Equal("1280 x 720 @ 60Hz", value.SelectedValue);
        // The stored name is read anew at each call and looked up among the supported resolutions.
        // A name that matches none gives null and does not fall back to the current screen.
        Preferences.SetString("SelectedResolution", "1920 x 1080 @ 30Hz");
        Assert.Equal("1920 x 1080 @ 30Hz", value.GetValue(context)?.Name);
        Preferences.SetString("SelectedResolution", "640 x 480 @ 60Hz");
        Assert.Null(value.GetValue(context));

        var heard = new List<string>();
        holder.Subscribe("resolution", e => heard.Add("resolution " + ((GameObject)e.data!).Name));
        // Subscribed to prove a negative: setting the value fires the event of the variable but
        // not this one.
        holder.Subscribe("ValueChanged", _ => heard.Add("ValueChanged"));
        // Set beforehand to show that choosing a resolution keeps the full-screen flag.
        Engine.Screen.FullScreen = true;
        value.SetValue(context, screens.Service.SupportedResolutionsGO[0]);
        Assert.Equal(new Resolution(800, 600, 60), Engine.Screen.CurrentResolution);
        Assert.True(Engine.Screen.FullScreen);
        // Besides the name, width, height and refresh rate are stored as separate numbers, which
        // is what the full-screen action reads later.
        Assert.Equal(("800 x 600 @ 60Hz", 800, 600, 60), (Preferences.GetString("SelectedResolution"), Preferences.GetInt("SelectedResolutionWidth"),
            Preferences.GetInt("SelectedResolutionHeight"), Preferences.GetInt("SelectedResolutionRefreshRate")));
        Assert.Equal(["resolution 800 x 600 @ 60Hz"], heard);

        // Full screen later reuses those numbers with the flag it is given.
        Engine.Screen.SetResolution(1280, 720, true, 60);
        Run(Action<SetFullScreenAction>(a => a.isFullScreen = new BoolValue(false)));
        Assert.Equal(new Resolution(800, 600, 60), Engine.Screen.CurrentResolution);
        Assert.False(Engine.Screen.FullScreen);
    }

    [Fact]
    public void SetFullScreenWithNothingStoredKeepsTheCurrentSize()
    {
        // With no stored numbers to use, the action must take size and refresh rate from the
        // screen as it is and change just the flag.
        Engine.Screen.SetResolution(1920, 1080, false, 30);
        Run(Action<SetFullScreenAction>(a => a.isFullScreen = new BoolValue(true)));
        Assert.Equal(new Resolution(1920, 1080, 30), Engine.Screen.CurrentResolution);
        Assert.True(Engine.Screen.FullScreen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TogglesFollowFullScreen(bool fullScreen)
    {
        var toggles = new GameObject("Toggles");
        toggles.AddComponent<RectTransform>();
        var toggle = toggles.AddComponent<Toggle>();
        // Starts as the opposite of the expected state, so the test passes only if the action sets
        // the toggle.
        toggle.IsOn = !fullScreen;
        Engine.Screen.FullScreen = fullScreen;
        var action = Action<SetToggleValueWithCurrentFullScreenAction>(a => a.target = Named("Toggles"));
        var run = action.Run(new VUKContext(action.GameObject));
        Assert.True(run.called);
        Assert.Equal(fullScreen, toggle.IsOn);
    }

    [Fact]
    public void ValidationNamesTheMissingFields()
    {
        // Turns missing messages into empty strings, so that they can be compared like the rest.
        // Apart from the one given a None target, the components are checked with their fields as
        // they come.
        static IEnumerable<string> Messages(VUKComponent c) => c.Validate().Select(r => r.message ?? "");
        Assert.Contains("Window must not be none.", Messages(Action<OpenUIScreenAction>()));
        Assert.Contains("Window to close is None, so nothing will close.", Messages(Action<OpenAndCloseUIAction>(a => a.windowToClose = new VUKTarget(VUKTargetType.None))));
        Assert.Contains("Must set the window to open!", Messages(Action<CloseAndOpenUIAction>()));
        Assert.Contains("Screen Name must not be empty.", Messages(new GameObject("T").AddComponent<ScreenOpenTrigger>()));
        Assert.Contains("Screen Name must not be empty.", Messages(new GameObject("C").AddComponent<IsScreenCloseCondition>()));
    }
}

/// <summary>
/// Has no ScreenFixture, so no screen service exists here.
/// </summary>
public sealed class ScreenActionsWithoutAServiceTests : IDisposable
{
    /// <summary>
    /// Clears whatever earlier tests left in the static engine state, including a service that
    /// would defeat the purpose of this class.
    /// </summary>
    public ScreenActionsWithoutAServiceTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void ActionsEndAtOnceAndConditionsAnswerAsIfNothingWereOpen()
    {
        // The actions run with unset fields and no service. One step is allowed, after which each
        // must have ended, or a sequence waiting for it would hang.
        foreach (var type in new[] { typeof(OpenUIScreenAction), typeof(CloseUIScreenAction), typeof(CloseThisUIScreenAction), typeof(OpenAndCloseUIAction), typeof(CloseAndOpenUIAction) })
        {
            var action = (VUKAction)new GameObject(type.Name).AddComponent(type);
            var run = action.Run(new VUKContext(action.GameObject));
            EngineLoop.Step();
            Assert.True(run.called, type.Name);
        }
        var open = new GameObject("Open").AddComponent<IsScreenOpenCondition>();
        open.screenName = new StringValue("X(Clone)");
        var closed = new GameObject("Closed").AddComponent<IsScreenCloseCondition>();
        closed.screenName = new StringValue("X(Clone)");
        Assert.Equal(false, open.Check(new VUKContext(), new List<GameObject>()).result);
        // A window counts as closed when it is not open, so without a service this condition is
        // true.
        Assert.Equal(true, closed.Check(new VUKContext(), new List<GameObject>()).result);
    }

    [Fact]
    public void TheTriggerWarnsOnceAndListensWithoutFiring()
    {
        // Capturing begins before the first start, so the single warning asserted below covers
        // both calls to StartListening.
        using var log = EngineLog.Capture();
        var trigger = new GameObject("Trigger").AddComponent<ScreenOpenTrigger>();
        trigger.screenName = new StringValue("X(Clone)");
        trigger.StartListening(new VUKContext(), null);
        trigger.StopListening();
        var fired = new List<bool>();
        trigger.StartListening(new VUKContext(), (_, state, _) => fired.Add(state));
        // These are the event names that the window would use. The trigger reports that it is
        // listening but must not react to them without a service.
        VUKEventManager.FireGlobalEvent(null, "X(Clone)Open", null);
        VUKEventManager.FireGlobalEvent(null, "X(Clone)Close", null);
        Assert.True(trigger.IsListening);
        Assert.Empty(fired);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void TheBillboardFacesTheCameraOrWarnsOnceWithoutOne()
    {
        using (var log = EngineLog.Capture())
        {
            var lonely = new GameObject("Lonely").AddComponent<InGameUIBillboard>();
            // Two frames without a camera give one warning, not one a frame.
            EngineLoop.Step();
            EngineLoop.Step();
            Assert.Single(log.Warnings);
            Assert.Null(lonely.camTrans);
        }

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Rotation = MathUtil.FromEuler(new System.Numerics.Vector3(20, 35, 0));
        var sign = new GameObject("Sign");
        // Turned away from the camera's direction on purpose, so that the matching forward vectors
        // can only be the billboard's work.
        sign.Transform.Rotation = MathUtil.FromEuler(new System.Numerics.Vector3(0, -70, 10));
        var billboard = sign.AddComponent<InGameUIBillboard>();
        EngineLoop.Step();
        Assert.Same(cameraObject.Transform, billboard.camTrans);
        Assert.True(System.Numerics.Vector3.Distance(cameraObject.Transform.Forward, sign.Transform.Forward) < 1e-4f);

        // A fresh capture, so the earlier warning does not count here. Losing the camera is
        // reported again, and once in all, although "Lonely" is still in the scene and two frames
        // pass.
        using var later = EngineLog.Capture();
        EngineObject.Destroy(cameraObject);
        EngineLoop.Step();
        EngineLoop.Step();
        Assert.Single(later.Warnings);
    }
}
