/*
 * Binds SetValueAction to Vector3; all three axes are replaced together, and restored together on
 * a revert.
 */
using System.Numerics;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Values")]
[VUKDescription("Sets a variable to a new value, optionally restoring it when stopped.")]
public class SetVector3ValueAction : SetValueAction<Vector3Value, Vector3>
{
    public SetVector3ValueAction()
    {
    }
}
