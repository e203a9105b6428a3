/*
 * Walks the player through one long session of held keys and measures how far it moves, with
 * speeds taken from its own controller. Hold presses a key for a number of frames; pauses between
 * the moves let the player come to rest, so each distance is measured from a fresh start. The jump
 * part comes last and follows the jump counter from one to two and back to zero on landing.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Movement;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>The demo's main scene, played headless: the keys walk, run, strafe and double-jump the player.</summary>
public sealed class DemoPlayerControllerTests : DemoSavesFixture
{
    private const float Frame = EngineLoop.DefaultFrameDelta;

    public DemoPlayerControllerTests() : base("player")
    {
    }

    private static void Frames(int n) => EngineLoop.RunFrames(n, Frame);

    /// <summary>
    /// The release comes after the last frame of the hold, so the game notices it only in the next
    /// frame that is run.
    /// </summary>
    private static void Hold(KeyCode key, int frames)
    {
        Input.Manual.Press(key);
        Frames(frames);
        Input.Manual.Release(key);
    }

    [Fact]
    public void The_player_walks_runs_strafes_double_jumps_with_dust_and_lands()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var player = GameObject.FindWithTag("Player")!;
        Assert.Equal("Drone", player.Name);
        Assert.NotNull(player.GetComponent<CharacterController>());
        var walker = player.GetComponentInChildren<PlayerController3D>()!;
        var jumper = player.GetComponentInChildren<JumpController>()!;
        var dust = player.Transform.Find("Dust")!.GameObject.GetComponent<ParticleSystem>()!;
        // Lets the player settle on the ground before the first position is taken.
        Frames(30);
        var walkSpeed = walker.walkSpeed.value;

        var start = player.Transform.Position;
        Hold(KeyCode.W, 60);
        var walked = player.Transform.Position.Z - start.Z;
        // Compares a distance with a speed, which works because sixty frames last about one
        // second. A walkSpeed of 5 would allow 4 to 5.5 units, the lower bound leaving room for
        // getting up to speed.
        Assert.InRange(walked, walkSpeed * 0.8f, walkSpeed * 1.1f);
        Assert.InRange(player.Transform.Position.Y, -0.05f, 0.1f);

        Frames(10);
        start = player.Transform.Position;
        // Shift goes down before W and up after it, so the whole stretch is run. It must cover
        // over one and a half times the walked distance.
        Input.Manual.Press(KeyCode.LeftShift);
        Hold(KeyCode.W, 60);
        Input.Manual.Release(KeyCode.LeftShift);
        Assert.True(player.Transform.Position.Z - start.Z > walked * 1.5f, "running covered " + (player.Transform.Position.Z - start.Z));

        Frames(10);
        start = player.Transform.Position;
        Hold(KeyCode.D, 60);
        Assert.InRange(player.Transform.Position.X - start.X, walkSpeed * 0.8f, walkSpeed * 1.1f);
        Frames(10);

        var ground = player.Transform.Position.Y;
        Hold(KeyCode.Space, 6);
        Assert.True(player.Transform.Position.Y > ground + 0.1f, "no jump");
        Assert.Equal(1, jumper.currentJumps);
        Assert.True(dust.IsAlive(), "no dust");
        // A short gap with the key up, so the next hold counts as a new press while the player is
        // still in the air.
        Frames(4);
        // Taken just before the second press. The peak over the following sixty frames has to beat
        // it, which simply falling from here would not.
        var firstHeight = player.Transform.Position.Y;
        Hold(KeyCode.Space, 6); // again, in the air
        Assert.Equal(2, jumper.currentJumps);
        var top = player.Transform.Position.Y;
        for (var i = 0; i < 60; i++)
        {
            Frames(1);
            top = MathF.Max(top, player.Transform.Position.Y);
        }
        Assert.True(top > firstHeight, "the second jump did not climb");

        // Waits until both the ground check and the jump state report the landing, for 300 frames
        // at most. If time runs out the loop just ends, and the state check below then fails.
        for (var i = 0; i < 300 && !(jumper.playerGrounded!.Grounded && jumper.jumpState == JumpController.JumpState.Grounded); i++) Frames(1);
        Assert.Equal(JumpController.JumpState.Grounded, jumper.jumpState);
        Assert.Equal(0, jumper.currentJumps);
        Assert.InRange(player.Transform.Position.Y, ground - 0.05f, ground + 0.1f);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
