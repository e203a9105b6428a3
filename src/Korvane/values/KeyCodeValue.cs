/*
 * Carries a key code; a constructor takes the code, but none takes a target type.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class KeyCodeValue : VUKValue<KeyCode>
{
    public KeyCodeValue()
    {
    }

    public KeyCodeValue(KeyCode val) : base(val)
    {
    }
}
