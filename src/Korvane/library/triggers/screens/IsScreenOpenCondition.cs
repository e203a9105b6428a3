namespace Korvane.VUK;

/// <summary>Whether the screen service reports the named window open; false without a service.</summary>
[VUKCategory("UI/Screens")]
[VUKDescription("Checks whether a named window is open.")]
public class IsScreenOpenCondition : ScreenStateCondition
{
    protected override bool Answer(IUIService? service, string name) => service?.IsUIElementOpen(name) ?? false;
}
