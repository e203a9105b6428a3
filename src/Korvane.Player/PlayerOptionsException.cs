namespace Korvane.Player;

/// <summary>A command line the player cannot use; the message is meant for the user.</summary>
public sealed class PlayerOptionsException : Exception
{
    public PlayerOptionsException(string message) : base(message)
    {
    }
}
