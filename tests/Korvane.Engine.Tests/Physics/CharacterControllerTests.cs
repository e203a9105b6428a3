/*
 * Drives a CharacterController through small scenes and checks where it ends up, what Move returns
 * and which messages arrive. Player builds the object, its Walker calls Move with a fixed
 * displacement in Update, and EngineLoop.RunFrames supplies the frames. Results are read from the
 * transform, the controller, Walker.Flags and the static ContactLog lists. Step sizes, frame
 * counts and box positions are matched to one another, so changing one moves the expected
 * positions.
 */
using System.Numerics;
using Korvane.Engine;
using P = Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    public CharacterControllerTests()
    {
        // xUnit creates a new instance for each test, so this runs before every one. The log lists
        // are static, and entries left by an earlier test would spoil the exact counts.
        EngineLoop.Reset();
        ContactLog.Clear();
    }

    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// A displacement per Update, not a speed: 0.1 over 50 frames is 5 units, whatever the
        /// frame time.
        /// </summary>
        public Vector3 Step;
        public readonly List<CollisionFlags> Flags = new();

        /// <summary>
        /// One entry is added per Update, so Flags[^1] is the result of the latest move.
        /// </summary>
        protected internal override void Update() => Flags.Add(GetComponent<CharacterController>()!.Move(Step));
    }

    private static (GameObject Go, CharacterController Controller, Walker Walker) Player(Vector3 feet, Vector3 step)
    {
        var go = new GameObject("Player");
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        // Lifts the capsule's middle 1 above the object's origin, so that Position can be read as
        // the height of the feet.
        cc.Center = new Vector3(0, 1, 0);
        go.AddComponent<ContactLog>();
        var walker = go.AddComponent<Walker>();
        walker.Step = step;
        return (go, cc, walker);
    }

    [Fact]
    public void WalkingThroughAStaticTriggerReportsEnterAndExitOnce()
    {
        PhysicsScene.Floor();
        PhysicsScene.Box("Zone", new Vector3(0, 1, 5), new Vector3(4, 2, 1), trigger: true);
        // The zone spans z 4.5 to 5.5. Fifty frames of 0.1 bring the player to about z = 5, inside
        // it, and fifty more to about 10, well past it.
        var (go, _, _) = Player(new Vector3(0, 0.1f, 0), new Vector3(0, -0.05f, 0.1f));

        EngineLoop.RunFrames(50);
        Assert.True(go.Transform.Position.Z > 4.6f && go.Transform.Position.Z < 5.4f, "at " + go.Transform.Position);
        Assert.Equal(1, ContactLog.Count("Zone:TriggerEnter:Player"));
        Assert.Equal(1, ContactLog.Count("Player:TriggerEnter:Zone"));
        Assert.Equal(0, ContactLog.Count("Zone:TriggerExit:Player"));

        EngineLoop.RunFrames(50);
        Assert.Equal(1, ContactLog.Count("Zone:TriggerEnter:Player"));
        Assert.Equal(1, ContactLog.Count("Zone:TriggerExit:Player"));
        Assert.Equal(1, ContactLog.Count("Player:TriggerExit:Zone"));
        // Triggers are not obstacles and are not reported as hits.
        Assert.DoesNotContain(ContactLog.ControllerHits, h => h.GameObject.Name == "Zone");
        Assert.True(go.Transform.Position.Z > 9.5f);
    }

    [Fact]
    public void StopsAtAWallSlidesAlongItAndReportsFloorAndWallHits()
    {
        PhysicsScene.Floor();
        PhysicsScene.Box("Wall", new Vector3(0, 1.5f, 3.5f), new Vector3(40, 3, 1));
        // Unblocked, 60 frames of 0.1 would end at z = 6, beyond the wall.
        var (go, cc, walker) = Player(new Vector3(0, 0.1f, 0), new Vector3(0.05f, -0.05f, 0.1f));

        EngineLoop.RunFrames(60);
        var p = go.Transform.Position;
        // The wall's face is at z = 3; the capsule's radius and skin keep it just in front.
        Assert.True(p.Z < 3f - cc.Radius + 0.01f && p.Z > 3f - cc.Radius - 0.2f, "z " + p.Z);
        // Blocked forward, it kept its sideways progress: 60 frames of 0.05.
        Assert.Equal(3f, p.X, 1);
        Assert.InRange(p.Y, 0f, cc.SkinWidth + 0.01f);
        Assert.True(cc.IsGrounded);
        // The step pushes down and forward at once, so the last move meets floor and wall together
        // and sets both bits.
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, walker.Flags[^1]);

        var floorHit = ContactLog.ControllerHits.First(h => h.GameObject.Name == "Floor");
        Assert.True(floorHit.Normal.Y > 0.9f);
        Assert.Equal(cc, floorHit.Controller);
        var wallHit = ContactLog.ControllerHits.First(h => h.GameObject.Name == "Wall");
        PhysicsScene.AssertNear(-Vector3.UnitZ, wallHit.Normal, 0.05f);
        Assert.Equal(3f, wallHit.Point.Z, 1);
        // The hit carries the direction that was asked for, not the one left after sliding along
        // the wall.
        PhysicsScene.AssertNear(Vector3.Normalize(walker.Step), wallHit.MoveDirection);
        // No solid contact messages for a controller.
        Assert.DoesNotContain(ContactLog.Entries, e => e.Contains("Collision"));
    }

    [Fact]
    public void FallsOntoTheFloorAndRestsThere()
    {
        PhysicsScene.Floor();
        var (go, cc, walker) = Player(new Vector3(0, 3, 0), new Vector3(0, -0.2f, 0));
        EngineLoop.RunFrames(10);
        // Ten frames of 0.2 lower it from 3 to 1, still in the air. Twenty more would take it 4
        // units further, so the floor has to stop it.
        Assert.False(cc.IsGrounded);
        Assert.Equal(-0.2f / EngineLoop.DefaultFrameDelta, cc.Velocity.Y, 1);
        EngineLoop.RunFrames(20);
        Assert.True(cc.IsGrounded);
        // It rests on its skin, just above the floor.
        Assert.InRange(go.Transform.Position.Y, 0f, cc.SkinWidth + 0.01f);
        // The step still asks for -0.2, but Velocity follows the movement achieved, which is now
        // none.
        Assert.Equal(0f, cc.Velocity.Y, 1);
        _ = walker;
    }

    [Fact]
    public void RaysHitTheControllerAndItDoesNotHitItself()
    {
        var (go, cc, walker) = Player(Vector3.Zero, Vector3.Zero);
        Assert.True(P.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit));
        Assert.Equal(cc, hit.Collider);
        // From z = -5 to the front of a capsule of radius 0.5 at the origin: 5 - 0.5.
        Assert.Equal(4.5f, hit.Distance, 2);

        walker.Step = new Vector3(0, 0, 0.5f);
        EngineLoop.RunFrames(4);
        // Four moves of 0.5 add up to 2 only if its own capsule never blocks it. The next ray then
        // travels 5 + 2 - 0.5 = 6.5.
        Assert.Equal(2f, go.Transform.Position.Z, 3);
        Assert.True(P.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out hit));
        Assert.Equal(6.5f, hit.Distance, 2);
    }

    [Fact]
    public void SteepSlopeBlocksLikeAWall()
    {
        PhysicsScene.Floor();
        var ramp = PhysicsScene.Box("Ramp", new Vector3(0, 0, 4), new Vector3(10, 0.5f, 10), log: false);
        // Turning by -70° about x tilts the top face towards the walker, rising along +z at 70°
        // from the horizontal.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -70f * MathF.PI / 180f);
        var (go, _, _) = Player(new Vector3(0, 0.1f, 0), new Vector3(0, -0.05f, 0.1f));
        EngineLoop.RunFrames(60);
        Assert.True(go.Transform.Position.Y < 0.6f, "climbed to " + go.Transform.Position);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void StepsOntoLedgesNoHigherThanTheStepOffset(float ledge, bool climbs)
    {
        PhysicsScene.Floor();
        // Centred at half its height, the ledge stands on y = 0 with its top at the tested height.
        // Its front is at z = 6 - 3 = 3, and an unhindered walk ends near z = 6, on top of it.
        PhysicsScene.Box("Ledge", new Vector3(0, ledge / 2f, 6), new Vector3(10, ledge, 6));
        var (go, cc, _) = Player(new Vector3(0, 0.05f, 0), new Vector3(0, -0.05f, 0.1f));
        EngineLoop.RunFrames(60);
        if (climbs)
        {
            Assert.True(go.Transform.Position.Z > 4f, "stopped at " + go.Transform.Position);
            Assert.InRange(go.Transform.Position.Y, ledge - 0.01f, ledge + cc.SkinWidth + 0.02f);
        }
        else
        {
            Assert.True(go.Transform.Position.Z < 3f - cc.Radius + 0.01f, "passed to " + go.Transform.Position);
            Assert.InRange(go.Transform.Position.Y, 0f, cc.SkinWidth + 0.01f);
        }
    }
}
