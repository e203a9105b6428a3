/*
 * Checks how `PlayerGrounded` decides that the player stands on something, and how
 * `PlayerJumpTrigger` follows the player's jump events. Most tests skip the physics: `Contacts`
 * builds a collision or controller hit by reflection and calls the component's handler directly,
 * so each normal and tag is chosen by the test. Machine events and the callbacks given to `Setup`
 * write to the one list `heard`, which lets a test assert their order against each other. One test
 * drops a real body on a real floor to show that the handlers are also reached by the engine.
 */
using System.Numerics;
using System.Reflection;
using Korvane.Engine;
using Korvane.Movement;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;

namespace Korvane.Tests.Movement;

/// <summary>Contact records built as the physics builds them, delivered as the physics delivers them.</summary>
internal static class Contacts
{
    /// <summary>
    /// Covers public and non-public instance members, so constructors and message handlers are
    /// found whatever their visibility.
    /// </summary>
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Makes one contact point for each Y value. A Y of 0 gets Z = 1, so a wall has a sideways
    /// normal and not a zero vector; other values leave X and Z at 0. With no values the point list
    /// is empty, which is how the tests build the record for an exit. Arguments are matched by
    /// position, so a changed constructor shows up when the test runs and not when it compiles.
    /// </summary>
    public static Collision Collision(Collider self, Collider other, params float[] normalYs)
    {
        var points = normalYs.Select(y => new ContactPoint(Vector3.Zero, new Vector3(0, y, y == 0 ? 1 : 0), self, other, 0f)).ToArray();
        return (Collision)typeof(Collision).GetConstructors(Any)[0].Invoke(new object[] { self, other, Vector3.Zero, points });
    }

    public static ControllerColliderHit Hit(CharacterController controller, Collider other, Vector3 normal) =>
        (ControllerColliderHit)typeof(ControllerColliderHit).GetConstructors(Any)[0].Invoke(new object[] { controller, other, Vector3.Zero, normal, Vector3.Zero, 0f });

    /// <summary>
    /// Looks the handler up by name on the runtime type. A renamed handler gives null here and
    /// fails the test with an exception, and whatever the handler throws arrives wrapped in a
    /// `TargetInvocationException`.
    /// </summary>
    public static void Send(Behaviour to, string message, object record) =>
        to.GetType().GetMethod(message, Any)!.Invoke(to, new[] { record });
}

public sealed class GroundingTests
{
    private readonly GameObject player;
    private readonly StateMachine machine;
    private readonly List<string> heard = new();

    public GroundingTests()
    {
        EngineLoop.Reset();
        player = new GameObject("Player") { Tag = "Player" };
        machine = player.AddComponent<StateMachine>();
        // Float data is added to the name, so "Grounded 1" and "Grounded 0" can be told apart;
        // events without a float are noted by name alone.
        foreach (var name in new[] { "Grounded", "Landed", "JumpStarted" })
            machine.Subscribe(name, e => heard.Add(name + (e.data is float f ? " " + f : "")));
    }

    private static Collider Solid(string name, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(0, -50, 0); // out of the way: the records are built by hand
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The land callback numbers its calls, so a second landing reads "land 2" and can't be
    /// confused with the first. `Setup` clears earlier contacts, so contacts are sent after this
    /// call.
    /// </summary>
    private PlayerGrounded Grounded(string? tag = null)
    {
        var grounded = player.AddComponent<PlayerGrounded>();
        var lands = 0;
        grounded.Setup(tag, () => heard.Add("leave"), () => heard.Add("land " + ++lands), machine);
        return grounded;
    }

    [Theory]
    [InlineData(null, "Untagged", new[] { 1f }, true)]
    [InlineData(null, "Untagged", new[] { 0f, -1f, 0.2f }, true)] // any point facing up
    [InlineData(null, "Untagged", new[] { 0f, -1f }, false)]
    [InlineData("Respawn", "Untagged", new[] { 1f }, false)]       // the tag filter
    [InlineData("Respawn", "Respawn", new[] { 1f }, true)]
    public void A_contact_is_ground_when_a_point_faces_up_and_its_tag_passes(string? tag, string otherTag, float[] normals, bool ground)
    {
        var grounded = Grounded(tag);
        var self = player.AddComponent<SphereCollider>();
        var floor = Solid("Floor", otherTag);
        Contacts.Send(grounded, "OnCollisionEnter", Contacts.Collision(self, floor, normals));
        Assert.Equal(ground, grounded.Grounded);
        Assert.Equal(ground ? new[] { "Grounded 1", "land 1" } : Array.Empty<string>(), heard);
        // A contact refused by the tag filter is dropped and isn't listed as non-ground either.
        // Only one that passes the filter without a point facing up is counted: normals 0 and -1
        // with no tag give 1, while "Untagged" against the filter "Respawn" gives 0.
        Assert.Equal(ground || tag is not null && otherTag != tag ? 0 : 1, grounded.nonGroundCollisions.Count);
    }

    [Fact]
    public void Leaving_one_of_two_ground_contacts_makes_the_player_airborne_and_a_new_one_lands_it_again()
    {
        var grounded = Grounded();
        var self = player.AddComponent<SphereCollider>();
        var a = Solid("A");
        var b = Solid("B");
        Contacts.Send(grounded, "OnCollisionEnter", Contacts.Collision(self, a, 1f));
        Contacts.Send(grounded, "OnCollisionEnter", Contacts.Collision(self, b, 1f)); // lands again while grounded
        // The exit record has no points, so the contact must be recognised by its object. Losing A
        // makes the player airborne although B is still in the list; the remaining contact isn't
        // consulted, and only a new enter lands the player again.
        Contacts.Send(grounded, "OnCollisionExit", Contacts.Collision(self, a));
        Assert.False(grounded.Grounded);
        Assert.Equal(new[] { "Grounded 1", "land 1", "Grounded 1", "land 2", "Grounded 0", "leave" }, heard);
        Assert.Equal(new[] { b.GameObject }, grounded.groundCollisions);
    }

    [Fact]
    public void A_repeated_non_ground_contact_is_listed_once_and_its_end_changes_nothing()
    {
        var grounded = Grounded();
        var self = player.AddComponent<SphereCollider>();
        var floor = Solid("Floor");
        var wall = Solid("Wall");
        Contacts.Send(grounded, "OnCollisionEnter", Contacts.Collision(self, floor, 1f));
        for (var i = 0; i < 3; i++)
        {
            // Entering twice must leave one entry, since a single exit follows. A second entry
            // would survive that exit and the list would grow with each round.
            Contacts.Send(grounded, "OnCollisionEnter", Contacts.Collision(self, wall, 0f));
            Contacts.Send(grounded, "OnCollisionEnter", Contacts.Collision(self, wall, 0f));
            Assert.Equal(new[] { wall.GameObject }, grounded.nonGroundCollisions);
            Contacts.Send(grounded, "OnCollisionExit", Contacts.Collision(self, wall));
        }
        Assert.Empty(grounded.nonGroundCollisions);
        Assert.True(grounded.Grounded);
    }

    [Fact]
    public void Contacts_that_come_before_setup_are_counted_and_setup_forgets_them()
    {
        var grounded = player.AddComponent<PlayerGrounded>();
        var self = player.AddComponent<SphereCollider>();
        var wall = Solid("Wall");
        Contacts.Send(grounded, "OnCollisionEnter", Contacts.Collision(self, wall, 0f));
        Assert.Single(grounded.nonGroundCollisions);
        // Runs with no tag filter and no callbacks, so null has to be accepted for all three. The
        // wall was recorded before this call and is forgotten by it.
        grounded.Setup(null, null, null, machine);
        Assert.Empty(grounded.nonGroundCollisions);
    }

    [Fact]
    public void A_character_controller_lands_on_floor_hits_leaves_on_a_wall_hit_and_two_frames_without_hits()
    {
        var controller = player.AddComponent<CharacterController>();
        var grounded = Grounded();
        var floor = Solid("Floor");
        Contacts.Send(grounded, "OnControllerColliderHit", Contacts.Hit(controller, floor, Vector3.UnitY));
        Contacts.Send(grounded, "OnControllerColliderHit", Contacts.Hit(controller, floor, Vector3.UnitY));
        Assert.Equal(new[] { "Grounded 1", "land 1" }, heard); // once while grounded
        // The same floor object now reports a sideways normal: the direction of the hit decides,
        // not the object.
        Contacts.Send(grounded, "OnControllerColliderHit", Contacts.Hit(controller, floor, Vector3.UnitX));
        Assert.False(grounded.Grounded); // a wall lifts it at once

        Contacts.Send(grounded, "OnControllerColliderHit", Contacts.Hit(controller, floor, Vector3.UnitY));
        // Controller hits come without a message for the end of contact, so leaving the ground is
        // judged by frames that bring no hit. Nothing moves the controller here, so no hit
        // arrives: one step is tolerated, and the second makes the player airborne.
        EngineLoop.Step();
        Assert.True(grounded.Grounded);
        EngineLoop.Step();
        Assert.False(grounded.Grounded); // no hit for two frames
        for (var i = 0; i < 100; i++) EngineLoop.Step();
        // The count stays at 2 after 100 further steps, so it can't creep up while the player is
        // in the air.
        Assert.Equal(2, grounded.jumpCount); // it stops counting
    }

    [Fact]
    public void A_body_dropped_on_a_real_floor_lands()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        player.Transform.Position = new Vector3(0, 1, 0);
        player.AddComponent<SphereCollider>().Radius = 0.5f;
        player.AddComponent<Rigidbody>();
        var grounded = Grounded();
        // The floor's top is at 0 and the sphere's lowest point at 0.5, so the fall takes about
        // 0.32 s, some 20 frames. The limit of 120 frames makes a missed landing fail the
        // assertion below and not hang the test.
        for (var i = 0; i < 120 && !grounded.Grounded; i++) EngineLoop.Step(1f / 60f);
        Assert.True(grounded.Grounded);
        Assert.Equal(new[] { floor }, grounded.groundCollisions);
    }

    [Fact]
    public void The_jump_trigger_follows_the_players_jump_events_and_is_silent_without_a_player()
    {
        var owner = new GameObject("Owner");
        var trigger = Tree.Add<PlayerJumpTrigger>(owner, "jump");
        var fires = new List<string>();
        // The trigger runs on an unrelated owner and still reports the player as target, so it
        // finds the player by itself. "JumpStarted" switches it on and "Landed" switches it off.
        trigger.StartListening(new VUKContext(owner), (_, state, targets) => fires.Add((state ? "ON " : "OFF ") + targets![0].Name));
        machine.FireEvent("JumpStarted", null);
        machine.FireEvent("Landed", null);
        Assert.Equal(new[] { "ON Player", "OFF Player" }, fires);
        trigger.StopListening();
        machine.FireEvent("JumpStarted", null);
        Assert.Equal(2, fires.Count);

        // Both tag and name are changed, because the search falls back to the name when no object
        // has the tag. The trigger still counts as listening, although it has no player to hear.
        player.Tag = "Untagged";
        player.Name = "Someone";
        var lonely = Tree.Add<PlayerJumpTrigger>(owner, "lonely");
        lonely.StartListening(new VUKContext(owner), (_, _, _) => fires.Add("heard"));
        Assert.True(lonely.IsListening);
        machine.FireEvent("JumpStarted", null);
        Assert.Equal(2, fires.Count);
    }

    [Fact]
    public void The_jump_trigger_finds_the_player_by_name_when_none_is_tagged()
    {
        player.Tag = "Untagged";
        var owner = new GameObject("Owner");
        var trigger = Tree.Add<PlayerJumpTrigger>(owner, "jump");
        var fires = 0;
        trigger.StartListening(new VUKContext(owner), (_, _, _) => fires++);
        machine.FireEvent("JumpStarted", null);
        Assert.Equal(1, fires);
    }
}
