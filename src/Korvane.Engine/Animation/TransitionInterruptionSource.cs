namespace Korvane.Engine;

/// <summary>Which state's transitions may cut a running transition short.</summary>
public enum TransitionInterruptionSource
{
    None = 0,
    Source = 1,
    Destination = 2,
    SourceThenDestination = 3,
    DestinationThenSource = 4,
}
