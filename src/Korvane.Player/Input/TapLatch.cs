namespace Korvane.Player.Input;

/// <summary>
/// The held state the engine sees for a set of keys or buttons, from the state at each poll plus the
/// presses heard between polls. A press that was released again before the next poll (a quick tap or
/// click) still counts: it is reported held at that poll and released at the one after, so the engine
/// sees one down and one up. Codes outside the set are never held.
/// </summary>
public sealed class TapLatch
{
    private readonly bool[] pressedSincePoll;
    private readonly bool[] held;

    public TapLatch(int codeCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(codeCount);
        pressedSincePoll = new bool[codeCount];
        held = new bool[codeCount];
    }

    /// <summary>A press was heard (a key or button event) since the last poll.</summary>
    public void Pressed(int code)
    {
        if ((uint)code < (uint)pressedSincePoll.Length) pressedSincePoll[code] = true;
    }

    /// <summary>Takes the new state: held now, or pressed since the last poll.</summary>
    public void Poll(Func<int, bool> heldNow)
    {
        ArgumentNullException.ThrowIfNull(heldNow);
        for (var code = 0; code < held.Length; code++)
        {
            held[code] = pressedSincePoll[code] || heldNow(code);
            pressedSincePoll[code] = false;
        }
    }

    /// <summary>The state taken at the last poll.</summary>
    public bool IsHeld(int code) => (uint)code < (uint)held.Length && held[code];
}
