/*
 * Asks the engine to quit the application; the context plays no part in it.
 */
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Ends the application.</summary>
[VUKCategory("Scene")]
[VUKDescription("Quits the game.")]
public class QuitGameAction : VUKInstantAction
{
    public override void DoAction(VUKContext context) => Application.Quit();
}
