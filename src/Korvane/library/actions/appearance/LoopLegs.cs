namespace Korvane.VUK;

/// <summary>The end of one leg of a looping animation: what the animations that repeat by <see cref="LoopMode"/> share.</summary>
internal static class LoopLegs
{
    /// <summary>
    /// Starts the next leg (ping-pong turns the direction, loop starts over) and counts the leg against
    /// <paramref name="totalLegs"/> (0 or less: endless). True when the animation is over: after the last
    /// counted leg, or at once for a mode that does not repeat.
    /// </summary>
    public static bool EndLeg(LoopMode mode, ref float elapsed, ref bool isMovingForward, int totalLegs, ref int elapsedLegs)
    {
        switch (mode)
        {
            case LoopMode.PingPong:
                elapsed = 0f;
                isMovingForward = !isMovingForward;
                break;
            case LoopMode.Loop:
                elapsed = 0f;
                break;
            default:
                return true;
        }
        if (totalLegs <= 0) return false;
        elapsedLegs++;
        return elapsedLegs >= totalLegs;
    }
}
