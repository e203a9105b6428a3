using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>What the list actions share: element equality, wrapping indexes, and saving lists edited in place.</summary>
internal static class ListEdits
{
    /// <summary>
    /// The element type's own equality: identity for scene objects and assets, ordinal texts, exact numbers and
    /// vectors, an untyped element's own Equals; none equals only none.
    /// </summary>
    public static bool Same<T>(T a, T b)
    {
        if (a is EngineObject || b is EngineObject) return ReferenceEquals(a, b);
        return EqualityComparer<T>.Default.Equals(a, b);
    }

    public static int IndexOf<T>(List<T> list, T value)
    {
        for (var i = 0; i < list.Count; i++)
            if (Same(list[i], value)) return i;
        return -1;
    }

    /// <summary>A negative index with the count added until it is not: the same result in one step.</summary>
    public static int Wrap(long index, int count)
    {
        if (index >= 0 || count <= 0) return (int)Math.Clamp(index, int.MinValue, int.MaxValue);
        var rest = index % count;
        return (int)(rest == 0 ? 0 : rest + count);
    }

    /// <summary>
    /// A list edited in place announces nothing, yet its variable must still be saved: the saves a write would
    /// ask for are queued on the holder that keeps it, with no event.
    /// </summary>
    public static void QueueSaves(IVUKValue? variable)
    {
        var holder = variable switch
        {
            VUKCustomMonoBehaviour component => component.valueHolder,
            VUKValueBase value => value.NameSpace,
            _ => null,
        };
        if (holder.Exists()) ValueComponents.QueueSaves(holder!);
    }
}
