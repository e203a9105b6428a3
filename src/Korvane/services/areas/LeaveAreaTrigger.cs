using Korvane.VUK;

namespace Korvane.Areas;

/// <summary>Fires ON when the player is about to leave the area, OFF when it is about to leave another.</summary>
[VUKCategory("Areas")]
[VUKDescription("Fires when the player leaves an area.")]
public class LeaveAreaTrigger : AreaTrigger
{
    private protected override string EventName => AreaService.BeforeAreaChange;

    // Before the change the service still answers with the area being left.
    private protected override bool Concerned(IAreaService service, VUKEvent e, string watched) => service.GetAreaID() == watched;

    private protected override bool HoldsAtStart(IAreaService service, string watched) => service.GetAreaID() != watched;
}
