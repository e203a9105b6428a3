using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Engine object equality: one and the same object, with a destroyed object standing for none.</summary>
internal static class ObjectSameness
{
    public static bool Same(EngineObject? a, EngineObject? b) =>
        ReferenceEquals(a.Exists() ? a : null, b.Exists() ? b : null);
}
