/*
 * Carries a game object or none, built from the object itself or from the target type of a
 * reference.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class GameObjectValue : VUKValue<GameObject?>
{
    public GameObjectValue()
    {
    }

    public GameObjectValue(GameObject? val) : base(val)
    {
    }

    public GameObjectValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
