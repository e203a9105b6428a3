using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Multiplayer;

/// <summary>
/// Fires ON, with the local player's object as the new target, when the multiplayer service has a local
/// player; again for each other object that becomes the local player when <see cref="fireOnPlayerChange"/>
/// holds; OFF when the local player goes.
/// </summary>
[VUKCategory("Multiplayer")]
[VUKDescription("Fires when this game has a local player, and when it changes or goes.")]
public class HasLocalPlayerTrigger : MultiplayerPollingTrigger
{
    public BoolValue fireOnPlayerChange = new(true);

    /// <summary>The local player it last fired with.</summary>
    [NonSerializedField] public GameObject? player;

    protected override bool Test(VUKContext context) => msvc!.LocalPlayer.Exists();

    protected override void Poll(VUKContext context)
    {
        var local = msvc!.LocalPlayer;
        if (local.Exists())
        {
            var changed = triggered && fireOnPlayerChange is not null && fireOnPlayerChange.GetValue(context) && !ReferenceEquals(local, player);
            if (!triggered || changed)
            {
                player = local;
                Fire(true, new List<GameObject> { local! });
            }
        }
        else if (triggered)
        {
            player = null;
            Fire(false, null);
        }
    }

    public override void StopListening()
    {
        if (IsListening) player = null;
        base.StopListening();
    }
}
