/*
 * Drives real physics, pointer, lifecycle, rendering and animation activity and checks what the
 * event managers on the objects involved announce. A case builds a small scene, subscribes through
 * Listen or directly, steps the engine loop, and compares the shared journal and the manager's own
 * state with what should have happened. Listen is called after the manager is added, so
 * announcements made while adding it are not in the journal. The last cases build a name registry
 * as well, to check when a manager enters its object there and when the object leaves it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Names;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.Events;

/// <summary>What an event manager announces for the engine's real physics, pointer, lifecycle and animation reports.</summary>
public sealed class EngineEventTests
{
    /// <summary>
    /// The journal keeps the order in which events are delivered. xUnit makes a new instance for
    /// each case, so it starts empty and needs no clearing.
    /// </summary>
    private readonly List<string> heard = new();

    public EngineEventTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>
    /// Listen hears only the names in this array. The cases that compare the whole journal can show
    /// that no other listed event came, but an event with a name missing here would go unnoticed.
    /// </summary>
    private static readonly string[] AllNames =
    {
        "OnTriggerEnter", "OnTriggerExit", "OnCollisionEnter", "OnCollisionExit", "MouseDown", "MouseUp",
        "OnMouseEnter", "OnMouseExit", "MouseUpAsButton", "IsVisible", "Enabled", "Disabled", "IsEnabled", "Destroyed",
    };

    /// <summary>Journals every named event of the manager as "name:data".</summary>
    private void Listen(VUKEventManager manager, Func<VUKEvent, string>? describe = null)
    {
        // The text is built while the event is being delivered, so describe sees the manager's
        // state at that moment and not at the end of the frame. Without describe, the event's data
        // is used.
        foreach (var name in AllNames)
            manager.Subscribe(name, e => heard.Add(e.name + ":" + (describe?.Invoke(e) ?? Describe(e.data))));
    }

    /// <summary>
    /// The "(2D)" mark is needed because 2D and 3D reports share event names, so the name alone
    /// could not tell them apart. Booleans are spelled out in lower case, since ToString would give
    /// "True".
    /// </summary>
    private static string Describe(object? data) => data switch
    {
        null => "none",
        Collider c => c.GameObject.Name,
        Collider2D c => c.GameObject.Name + "(2D)",
        Collision c => c.GameObject.Name,
        Collision2D c => c.GameObject.Name + "(2D)",
        Component c => c.GameObject.Name,
        bool b => b ? "true" : "false",
        _ => data.ToString() ?? "",
    };

    /// <summary>
    /// Creates a box trigger without a body of its own, so it stays in place and another object has
    /// to bring the Rigidbody.
    /// </summary>
    private static GameObject Zone(string name, Vector3 at, Vector3 size)
    {
        var zone = new GameObject(name);
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return zone;
    }

    private static GameObject Ball(string name, Vector3 at, bool kinematic = false)
    {
        var ball = new GameObject(name);
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        // A kinematic ball gets no gravity and stays where the case puts it, while an ordinary one
        // falls from its start position.
        body.UseGravity = !kinematic;
        return ball;
    }

    private static void StepUntil(Func<bool> done, int frames = 240)
    {
        // The condition is checked before each step, so a report that has already come costs no
        // frame. The default limit of 240 frames of 1/60 second is 4 seconds of simulated time,
        // after which the case fails with the message below.
        for (var i = 0; i < frames && !done(); i++) EngineLoop.Step(1f / 60f);
        Assert.True(done(), "the expected report did not come");
    }

    [Fact]
    public void A_body_falling_through_a_trigger_zone_is_announced_on_entry_and_on_exit()
    {
        var zone = Zone("Zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        var manager = zone.AddComponent<VUKEventManager>();
        var ball = Ball("Ball", new Vector3(0, 3, 0));
        Collider? seenByEntry = null;
        // Reads CurrentTrigger from inside the handler. This shows that the manager records the
        // collider before it announces the entry, which handlers may rely on.
        manager.Subscribe("OnTriggerEnter", _ => seenByEntry = manager.CurrentTrigger);
        Listen(manager);

        StepUntil(() => heard.Contains("OnTriggerEnter:Ball"));
        Assert.Same(ball.GetComponent<SphereCollider>(), manager.CurrentTrigger);
        Assert.Same(manager.CurrentTrigger, seenByEntry);

        StepUntil(() => heard.Contains("OnTriggerExit:Ball"));
        Assert.Null(manager.CurrentTrigger);
        // Comparing the whole journal also shows that the overlap is not announced again on each
        // frame it lasts and that no collision event is mixed in.
        Assert.Equal(new[] { "OnTriggerEnter:Ball", "OnTriggerExit:Ball" }, heard);
        Assert.Null(manager.CurrentCollision);
    }

    [Fact]
    public void The_current_trigger_holds_one_value_and_any_exit_clears_it()
    {
        var zone = Zone("Zone", Vector3.Zero, new Vector3(10, 2, 10));
        var manager = zone.AddComponent<VUKEventManager>();
        var first = Ball("First", new Vector3(-20, 0, 0), kinematic: true);
        var second = Ball("Second", new Vector3(20, 0, 0), kinematic: true);
        // Lets the physics see both balls outside first. The zone reaches from -5 to 5 on the x
        // axis, so -20 and 20 are clear of it and -2 and 2 are inside.
        EngineLoop.RunFrames(2);

        first.Transform.Position = new Vector3(-2, 0, 0);
        StepUntil(() => manager.CurrentTrigger is not null);
        Assert.Same(first.GetComponent<Collider>(), manager.CurrentTrigger);

        second.Transform.Position = new Vector3(2, 0, 0);
        StepUntil(() => manager.CurrentTrigger?.GameObject == second);

        // The ball that leaves is not the one on record, which by now is the second. Its exit
        // clears the record all the same, because the manager does not compare the two.
        first.Transform.Position = new Vector3(-20, 0, 0);
        StepUntil(() => manager.CurrentTrigger is null);
        // The second body still overlaps, yet the record is empty: one value, not a set.
        EngineLoop.RunFrames(3);
        Assert.Null(manager.CurrentTrigger);
    }

    [Fact]
    public void The_current_collision_is_the_last_contact_that_began_and_its_end_clears_it()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var manager = floor.AddComponent<VUKEventManager>();
        Listen(manager);
        // The top of the floor lies at y = 0 and the balls have a radius of 0.5, so Left falls 0.5
        // and Right 1.5. Left lands first, and that makes the order of the two entries
        // predictable.
        Ball("Left", new Vector3(-3, 1, 0));
        Ball("Right", new Vector3(3, 2, 0));

        StepUntil(() => heard.Count(e => e.StartsWith("OnCollisionEnter")) == 2);
        Assert.Equal(new[] { "OnCollisionEnter:Left", "OnCollisionEnter:Right" }, heard.Where(e => e.StartsWith("OnCollision")));
        Assert.Equal("Right", manager.CurrentCollision!.GameObject.Name);

        // Destroying a touching body ends its contact and is announced as an exit. The record held
        // Right, which still rests on the floor, yet the end of Left's contact empties it.
        EngineObject.Destroy(GameObject.Find("Left")!);
        StepUntil(() => heard.Any(e => e.StartsWith("OnCollisionExit")));
        Assert.Equal("OnCollisionExit:Left", heard.Last(e => e.StartsWith("OnCollision")));
        Assert.Null(manager.CurrentCollision);
    }

    [Fact]
    public void A_2D_overlap_shares_the_event_name_and_leaves_the_3D_record_alone()
    {
        var zone = new GameObject("Zone2D");
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 1);
        box.IsTrigger = true;
        var manager = zone.AddComponent<VUKEventManager>();
        Listen(manager);
        var ball = new GameObject("Ball2D");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        ball.AddComponent<Rigidbody2D>();

        StepUntil(() => heard.Contains("OnTriggerEnter:Ball2D(2D)"));
        // The 2D collider goes into a record of its own, so code that listens to the shared event
        // name has to look at CurrentTrigger2D or at the type of the data.
        Assert.Same(ball.GetComponent<CircleCollider2D>(), manager.CurrentTrigger2D);
        Assert.Null(manager.CurrentTrigger);

        StepUntil(() => heard.Contains("OnTriggerExit:Ball2D(2D)"));
        Assert.Null(manager.CurrentTrigger2D);
    }

    /// <summary>
    /// The middle of the 1280 by 720 screen set in MainCamera, where a cube at the origin lies
    /// under the pointer. Corner misses the cube.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private static readonly Vector2 Corner = new(5, 5);

    /// <summary>
    /// Sets the position and the button before stepping, so that the frame works with both. One
    /// call is one frame of pointer input.
    /// </summary>
    private static void PointerFrame(Vector2 at, bool held)
    {
        Input.Manual.PointerPosition = at;
        Input.Manual.SetMouseButton(0, held);
        EngineLoop.Step();
    }

    private static void MainCamera()
    {
        // A fixed screen size makes the pixel positions above hit the same spot whatever window or
        // display the run has.
        Camera.ScreenSizeProvider = () => (1280, 720);
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
    }

    [Fact]
    public void A_press_and_release_over_a_collider_are_announced_with_the_pointer_state_set_first()
    {
        MainCamera();
        var cube = new GameObject("Cube");
        cube.AddComponent<BoxCollider>();
        var manager = cube.AddComponent<VUKEventManager>();
        // Records the pointer flags as a handler would see them. Reading them after the frame
        // would not show whether they were set before or after the announcement.
        Listen(manager, e => e.data is VUKEventManager m ? "down=" + m.MouseIsDown + ",over=" + m.MouseIsOver : Describe(e.data));

        PointerFrame(Centre, false);
        PointerFrame(Centre, true);
        Assert.True(manager.MouseIsDown);
        PointerFrame(Centre, false);
        PointerFrame(Corner, false);

        // MouseIsDown is already false when MouseUp is announced, and MouseIsOver is already false
        // at OnMouseExit. For a release over the same object, MouseUp comes before
        // MouseUpAsButton.
        Assert.Equal(new[]
        {
            "OnMouseEnter:down=False,over=True", "MouseDown:down=True,over=True", "MouseUp:down=False,over=True",
            "MouseUpAsButton:down=False,over=True", "OnMouseExit:down=False,over=False",
        }, heard);
    }

    [Fact]
    public void A_press_released_elsewhere_is_a_mouse_up_but_not_a_button_release()
    {
        MainCamera();
        var cube = new GameObject("Cube");
        cube.AddComponent<BoxCollider>();
        var manager = cube.AddComponent<VUKEventManager>();
        Listen(manager);

        PointerFrame(Centre, true);
        // Moves off the cube with the button still held. The release in the corner is still
        // announced on the cube that took the press, but it does not count as a button release.
        PointerFrame(Corner, true);
        PointerFrame(Corner, false);

        Assert.Contains("MouseUp:Cube", heard);
        Assert.DoesNotContain(heard, e => e.StartsWith("MouseUpAsButton"));
        Assert.False(manager.MouseIsDown);
    }

    [Fact]
    public void Enabling_disabling_and_destroying_are_announced_in_order()
    {
        var go = new GameObject("Thing");
        var manager = go.AddComponent<VUKEventManager>();
        Listen(manager);

        manager.Enabled = false;
        manager.Enabled = true;
        // Destroying an enabled manager first announces the disabling, so a listener hears
        // Disabled and IsEnabled:false before Destroyed and must not take them for an ordinary
        // switch-off.
        EngineObject.Destroy(go);
        EngineLoop.Step();

        Assert.Equal(new[]
        {
            "Disabled:Thing", "IsEnabled:false", "Enabled:Thing", "IsEnabled:true",
            "Disabled:Thing", "IsEnabled:false", "Destroyed:Thing",
        }, heard);
    }

    [Fact]
    public void Visibility_to_a_camera_is_announced_as_true_then_false()
    {
        MainCamera();
        var cube = Primitives.Create(PrimitiveType.Cube);
        var renderer = cube.GetComponent<MeshRenderer>()!;
        var manager = cube.AddComponent<VUKEventManager>();
        Listen(manager);

        EngineLoop.Step();
        // Switching off the renderer hides the cube while the object and its manager stay active,
        // so the event comes from visibility and not from disabling.
        renderer.Enabled = false;
        EngineLoop.Step();

        Assert.Equal(new[] { "IsVisible:true", "IsVisible:false" }, heard.Where(e => e.StartsWith("IsVisible")));
    }

    private static (NameService names, GameObject host) Registry()
    {
        var host = new GameObject("Conductor");
        // The host stays inactive while it is put together, so that the Conductor becomes active
        // with the NameService child already below it.
        host.SetActive(false);
        host.AddComponent<Conductor>();
        var child = new GameObject("Names");
        child.Transform.SetParent(host.Transform, false);
        var names = child.AddComponent<NameService>();
        host.SetActive(true);
        return (names, host);
    }

    [Fact]
    public void A_manager_enters_its_object_in_the_registry_once_when_it_starts_and_takes_it_out_when_destroyed()
    {
        var (names, _) = Registry();
        var go = new GameObject("Crate(Clone)");
        var first = go.AddComponent<VUKEventManager>();
        // A second manager on the same object must not add a second entry, so the list found below
        // holds the object once. It is found under "Crate", without the "(Clone)" ending.
        go.AddComponent<VUKEventManager>();
        EngineLoop.Step();

        Assert.Equal(new[] { go }, names.GetByName("Crate"));
        Assert.True(first.weakNameService!.TryGetTarget(out var held));
        Assert.Same(names, held);

        EngineObject.Destroy(go);
        EngineLoop.Step();
        // Once the last object of a name is gone the lookup gives null and not an empty list, so
        // callers have to check for null.
        Assert.Null(names.GetByName("Crate"));
    }

    [Fact]
    public void A_manager_started_without_a_conductor_is_never_registered_and_its_end_removes_nothing()
    {
        var early = new GameObject("Early");
        var manager = early.AddComponent<VUKEventManager>();
        // The manager has to start before the registry exists, which is why this step comes before
        // Registry(). A conductor that appears later does not make it register after all.
        EngineLoop.Step();
        Assert.Null(manager.weakNameService);

        var (names, _) = Registry();
        EngineLoop.Step();
        EngineObject.Destroy(early);
        EngineLoop.Step();
        Assert.Null(names.GetByName("Early"));
    }

    [Fact]
    public void An_animation_event_manager_is_not_registered_by_starting()
    {
        var (names, _) = Registry();
        var go = new GameObject("Dancer");
        // Unlike a plain VUKEventManager, this one leaves the registry alone when it starts, even
        // though a registry is present. Looking its object up by name therefore finds nothing.
        var manager = go.AddComponent<AnimationEventManager>();
        EngineLoop.Step();
        Assert.Null(manager.weakNameService);
        Assert.Null(names.GetByName("Dancer"));
    }

    [Fact]
    public void Animation_events_of_a_playing_clip_are_announced_locally_first_then_globally_from_the_object()
    {
        var clip = new AnimationClip("Wave") { Length = 1f };
        // The three function names differ by parameter type, but all arrive as "OnAnimationEvent"
        // with the parameter as the data, so 7, "step" and 0.5 are told apart by value alone.
        clip.AddEvent(new AnimationEvent { Time = 0.2f, FunctionName = "OnAnimationEventInt", IntParameter = 7 });
        clip.AddEvent(new AnimationEvent { Time = 0.4f, FunctionName = "OnAnimationEventString", StringParameter = "step" });
        clip.AddEvent(new AnimationEvent { Time = 0.6f, FunctionName = "OnAnimationEventFloat", FloatParameter = 0.5f });
        var controller = new AnimatorController { Name = "dance" };
        var layer = new AnimatorControllerLayer("Base");
        var state = new AnimatorState("S", "Base") { Clip = clip };
        layer.States.Add(state);
        // The state is listed in the layer and also made its default, so the clip plays from the
        // start without a transition.
        layer.DefaultState = state;
        controller.Layers.Add(layer);
        var go = new GameObject("Dancer");
        var manager = go.AddComponent<AnimationEventManager>();
        go.AddComponent<Animator>().RuntimeAnimatorController = controller;

        manager.Subscribe("OnAnimationEvent", e => heard.Add("local " + e.data));
        var global = VUKEventManager.SubscribeGlobal("OnAnimationEvent", e => heard.Add("global " + e.data + " from " + e.source?.Name));
        try
        {
            // Ten steps of 0.1 second cover the clip's length of 1 second and pass the marks at
            // 0.2, 0.4 and 0.6. Each mark gives one local and one global entry, six in all.
            for (var i = 0; i < 10; i++) EngineLoop.Step(0.1f);
        }
        finally
        {
            // The global subscription does not belong to the manager or its object, so it is
            // removed even if a step throws. Left in place, it would go on writing to this
            // journal.
            global.Unsubscribe();
        }

        Assert.Equal(new[]
        {
            "local 7", "global 7 from Dancer", "local step", "global step from Dancer", "local 0.5", "global 0.5 from Dancer",
        }, heard);
    }
}
