using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>A trigger's listener: called with the trigger, the (negated when asked) state and the new targets.</summary>
public delegate void TriggerCallback(VUKTrigger trigger, bool state, List<GameObject>? targets);
