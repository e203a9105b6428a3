namespace Korvane.VUK;

/// <summary>How an integer bind moves to a new number: at once, over a duration, or at a speed.</summary>
public enum DataBindAnimationType
{
    None = 0,
    Duration = 1,
    Speed = 2,
}
