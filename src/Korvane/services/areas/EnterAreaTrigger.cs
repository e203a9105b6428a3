using Korvane.VUK;

namespace Korvane.Areas;

/// <summary>Fires ON when the player arrives in the area, OFF when it arrives in another.</summary>
[VUKCategory("Areas")]
[VUKDescription("Fires when the player enters an area.")]
public class EnterAreaTrigger : AreaTrigger
{
    private protected override string EventName => AreaService.OnAreaChange;

    private protected override bool Concerned(IAreaService service, VUKEvent e, string watched) => e.data is Area area && area.areaID == watched;

    private protected override bool HoldsAtStart(IAreaService service, string watched) => service.GetAreaID() == watched;
}
