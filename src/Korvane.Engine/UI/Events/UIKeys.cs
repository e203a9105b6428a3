namespace Korvane.Engine.UI;

/// <summary>The keys the toolkit listens to, whatever the physical keyboard.</summary>
[Flags]
public enum UIKeys
{
    None = 0,
    Up = 1 << 0,
    Down = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,
    Submit = 1 << 4,
    Cancel = 1 << 5,
    Tab = 1 << 6,
    Delete = 1 << 7,
    Home = 1 << 8,
    End = 1 << 9,
    Shift = 1 << 10,
    Control = 1 << 11,
}
