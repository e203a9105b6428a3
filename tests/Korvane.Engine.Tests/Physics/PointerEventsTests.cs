/*
 * Checks which pointer events colliders receive, and in what order, as a simulated mouse moves and
 * clicks. The constructor resets the engine, fixes the screen size and places a camera at z = -10.
 * Frame sets the manual input and then runs one engine step, which delivers the events. PointerLog
 * and StartLog append to one static list, so tests compare the full sequence across objects.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

public sealed class PointerEventsTests
{
    /// <summary>
    /// The middle of the 1280 by 720 screen set in the constructor, where the pointer is over
    /// objects on the z axis; Corner is over none of them.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private static readonly Vector2 Corner = new(5, 5);

    public PointerEventsTests()
    {
        EngineLoop.Reset();
        PointerLog.Entries.Clear();
        // Pixel positions only map to the same rays on every machine when the screen size is
        // fixed.
        Camera.ScreenSizeProvider = () => (1280, 720);
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
    }

    private sealed class PointerLog : Behaviour
    {
        public static readonly List<string> Entries = new();
        /// <summary>
        /// Off by default, since an entry per frame would break the exact sequences the other tests
        /// expect.
        /// </summary>
        public bool LogUpdate;

        private void Add(string what) => Entries.Add(GameObject.Name + ":" + what);

        protected internal override void OnMouseDown() => Add("Down");
        protected internal override void OnMouseUp() => Add("Up");
        protected internal override void OnMouseUpAsButton() => Add("UpAsButton");
        protected internal override void OnMouseEnter() => Add("Enter");
        protected internal override void OnMouseExit() => Add("Exit");
        protected internal override void Update()
        {
            if (LogUpdate) Add("Update");
        }
    }

    private static GameObject Target(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
        go.AddComponent<PointerLog>();
        return go;
    }

    private static ManualInputSource Pointer => Korvane.Engine.Input.Manual;

    /// <summary>
    /// Input must be set before the step that reads it. Both values stay in force until the next
    /// call, and Down or Up comes from a change in held between frames.
    /// </summary>
    private static void Frame(Vector2 at, bool held)
    {
        Pointer.PointerPosition = at;
        Pointer.SetMouseButton(0, held);
        EngineLoop.Step();
    }

    [Fact]
    public void PressAndReleaseOverTheSameCollider()
    {
        Target("Cube", Vector3.Zero);
        Frame(Corner, false);
        Assert.Empty(PointerLog.Entries);

        Frame(Centre, false);
        Frame(Centre, true);
        // Holding the button for a second frame must add no entry.
        Frame(Centre, true);
        Frame(Centre, false);
        Frame(Corner, false);
        Assert.Equal(new[] { "Cube:Enter", "Cube:Down", "Cube:Up", "Cube:UpAsButton", "Cube:Exit" }, PointerLog.Entries);
    }

    [Fact]
    public void ReleaseElsewhereSendsUpButNotUpAsButton()
    {
        Target("Cube", Vector3.Zero);
        Frame(Centre, true);
        // Leaving with the button held sends Exit at once. The later release still reaches the
        // pressed cube as Up, but no longer as UpAsButton.
        Frame(Corner, true);
        Frame(Corner, false);
        Assert.Equal(new[] { "Cube:Enter", "Cube:Down", "Cube:Exit", "Cube:Up" }, PointerLog.Entries);
    }

    [Fact]
    public void TheNearestColliderGetsTheEventsAndIgnoreRaycastIsSkipped()
    {
        var front = Target("Front", new Vector3(0, 0, 0));
        Target("Back", new Vector3(0, 0, 5));
        // Front is 10 from the camera and Back 15, so Front would win the events if layer 2 were
        // not skipped.
        front.Layer = 2;
        Frame(Centre, true);
        Frame(Centre, false);
        Assert.Equal(new[] { "Back:Enter", "Back:Down", "Back:Up", "Back:UpAsButton" }, PointerLog.Entries);
    }

    [Fact]
    public void TwoDimensionalCollidersReceivePointerEventsBeforeUpdate()
    {
        var card = new GameObject("Card");
        card.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var log = card.AddComponent<PointerLog>();
        Pointer.PointerPosition = Centre;
        Pointer.SetMouseButton(0, true);
        log.LogUpdate = true;
        EngineLoop.Step();
        Assert.Equal(new[] { "Card:Enter", "Card:Down", "Card:Update" }, PointerLog.Entries);
    }

    private sealed class Spawner : Behaviour
    {
        public bool Spawn;

        protected internal override void Update()
        {
            // Spawns once per request, otherwise each frame would add another "Late" object.
            if (!Spawn) return;
            Spawn = false;
            Target("Late", Vector3.Zero).AddComponent<StartLog>();
        }
    }

    private sealed class StartLog : Behaviour
    {
        /// <summary>
        /// Writes to the pointer list so that Start can be ordered against the pointer events.
        /// </summary>
        protected internal override void Start() => PointerLog.Entries.Add(GameObject.Name + ":Start");
    }

    [Fact]
    public void AnObjectMadeUnderThePointerDuringUpdateStartsBeforeItsFirstPointerEvent()
    {
        var spawner = new GameObject("Spawner").AddComponent<Spawner>();
        Frame(Centre, false);
        // The object is made in this frame's Update with the pointer already over it. The empty
        // list shows that neither Start nor a pointer event reaches it until the next frame.
        spawner.Spawn = true;
        Frame(Centre, false);
        Assert.Empty(PointerLog.Entries);

        Frame(Centre, true);

        Assert.Equal(new[] { "Late:Start", "Late:Enter", "Late:Down" }, PointerLog.Entries);
    }
}
