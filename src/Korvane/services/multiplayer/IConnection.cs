namespace Korvane.Multiplayer;

/// <summary>An opaque handle of one connected peer, handed back and forth between the multiplayer service's operations.</summary>
public interface IConnection
{
}
