namespace Korvane.VUK;

/// <summary>Whether the screen service reports the named window not open; true without a service.</summary>
[VUKCategory("UI/Screens")]
[VUKDescription("Checks whether a named window is closed.")]
public class IsScreenCloseCondition : ScreenStateCondition
{
    protected override bool Answer(IUIService? service, string name) => !(service?.IsUIElementOpen(name) ?? false);
}
