using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Multiplayer;

/// <summary>
/// Asks the multiplayer service to connect to a host and log in. The host defaults to the deployment
/// setting "defaultHost", else this machine's name. The password goes to the service as read; the action
/// neither logs nor keeps it.
/// </summary>
[VUKCategory("Multiplayer")]
[VUKDescription("Connects to a multiplayer server and logs in.")]
public class StartClientAction : VUKInstantAction
{
    public const string DefaultHostSetting = "defaultHost";

    public StringValue host = new(DefaultHost());
    public IntegerValue port = new(9999);
    public StringValue username = new();
    public StringValue password = new();

    public static string DefaultHost() => Project.Current?.Deployment.Text(DefaultHostSetting, Environment.MachineName) ?? Environment.MachineName;

    public override void DoAction(VUKContext context)
    {
        var service = MultiplayerHooks.Service(this);
        if (service is null) return;
        service.StartClient(host?.GetValue(context) ?? DefaultHost(), port?.GetValue(context) ?? 9999,
            username?.GetValue(context) ?? "", password?.GetValue(context) ?? "");
    }
}
