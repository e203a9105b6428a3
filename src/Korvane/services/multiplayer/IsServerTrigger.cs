using Korvane.VUK;

namespace Korvane.Multiplayer;

/// <summary>Fires when this peer becomes, or stops being, the multiplayer server.</summary>
[VUKCategory("Multiplayer")]
[VUKDescription("Fires when this game becomes or stops being the multiplayer server.")]
public class IsServerTrigger : MultiplayerPollingTrigger
{
    protected override bool Test(VUKContext context) => msvc!.IsServer;
}
