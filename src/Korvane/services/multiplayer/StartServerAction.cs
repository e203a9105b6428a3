using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Multiplayer;

/// <summary>Asks the multiplayer service to start hosting on a port.</summary>
[VUKCategory("Multiplayer")]
[VUKDescription("Starts a multiplayer server on a port.")]
public class StartServerAction : VUKInstantAction
{
    public IntegerValue port = new(9999);

    public override void DoAction(VUKContext context) =>
        MultiplayerHooks.Service(this)?.StartServer(port?.GetValue(context) ?? 9999);
}
