using Korvane.VUK;

namespace Korvane.Multiplayer;

/// <summary>
/// The networking hook of one object, found as a component on it. Nothing in this system implements it;
/// without one, every caller keeps to local behaviour.
/// </summary>
public interface IMultiplayerEntity
{
    /// <summary>Reports a change of state.</summary>
    void ChangeState(string stateName, VUKContext context);

    void RunAction(string path, VUKContext context);

    void SendEvent<T>(string eventName, T value);

    /// <summary>Hands one write of a named value to the multiplayer layer.</summary>
    void SetValue<T>(string namespaceName, T value);

    bool IsLocalPlayer { get; }

    bool IsServer { get; }

    bool IsClient { get; }

    /// <summary>The state name decided by the server.</summary>
    string? CurrentState { get; }
}
