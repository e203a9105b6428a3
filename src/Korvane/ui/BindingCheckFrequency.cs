namespace Korvane.VUK;

/// <summary>How often a bound member is polled; a smaller member polls faster.</summary>
public enum BindingCheckFrequency
{
    Update = 0,
    FixedUpdate = 1,
    EndOfFrame = 2,
    TenTimesPerSecond = 3,
    FiveTimesPerSecond = 4,
    TwicePerSecond = 5,
    EverySecond = 6,
    EveryTwoSeconds = 7,
    EveryFiveSeconds = 8,
    EveryTenSeconds = 9,
    EveryFifteenSeconds = 10,
    EveryThirtySeconds = 11,
    EveryMinute = 12,
    EveryFiveMinutes = 13,
    EveryTenMinutes = 14,
    Never = 15,
}
