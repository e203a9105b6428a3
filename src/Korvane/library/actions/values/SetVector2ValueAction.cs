/*
 * Binds SetValueAction to Vector2; both axes are replaced together, and restored together on a
 * revert.
 */
using System.Numerics;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Values")]
[VUKDescription("Sets a variable to a new value, optionally restoring it when stopped.")]
public class SetVector2ValueAction : SetValueAction<Vector2Value, Vector2>
{
    public SetVector2ValueAction()
    {
    }
}
