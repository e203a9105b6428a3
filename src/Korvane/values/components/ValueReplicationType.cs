namespace Korvane.VUK.Values;

/// <summary>When a write of a stored value is handed to the multiplayer entity of its holder's object.</summary>
public enum ValueReplicationType
{
    None = 0,
    /// <summary>Sent when the entity is the server.</summary>
    ServerToClient = 1,
    /// <summary>Sent when the entity is a client and not the server.</summary>
    ClientToServer = 2,
    Bidirectional = 3,
}
