namespace Korvane.VUK;

/// <summary>
/// How a state machine behaves under its object's multiplayer hook; without a conductor or a hook every
/// value behaves as <see cref="ServerAndClient"/>.
/// </summary>
public enum StateMachineMultiplayerBehavior
{
    ServerAndClient = 0,

    /// <summary>Only the server runs the machine.</summary>
    ServerOnly = 1,

    /// <summary>Only a client runs the machine.</summary>
    ClientOnly = 2,

    /// <summary>Only the local player's object runs the machine.</summary>
    LocalPlayerOnly = 3,

    /// <summary>A client starts in the server's state, and every change is reported to the hook.</summary>
    ServerDeterminesState = 4,
}
