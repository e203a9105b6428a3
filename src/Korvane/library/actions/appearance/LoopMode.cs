namespace Korvane.VUK;

/// <summary>How a timed animation repeats.</summary>
public enum LoopMode
{
    None = 0,
    Loop = 1,
    PingPong = 2,
}
