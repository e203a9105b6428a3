namespace Korvane.VUK;

/// <summary>How a trigger fires, and so how its container runs actions for it.</summary>
public enum VUKTriggerType
{
    FiresOnAndOff = 0,
    FiresOnOnly = 1,
    /// <summary>Fires per target: the container runs one set of actions per new target.</summary>
    TargetedTrigger = 2,
}
