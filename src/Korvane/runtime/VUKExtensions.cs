using System.Collections;
using Korvane.Engine;

namespace Korvane.VUK.Extensions;

public static class VUKExtensions
{
    /// <summary>
    /// Whether a polled value is unchanged: A's own equality, or two lists holding the very same items in
    /// the same order. Plain values are boxed afresh on each read, so lists of them never match by items.
    /// </summary>
    public static bool CheckEquals(this object A, object? B)
    {
        ArgumentNullException.ThrowIfNull(A);
        if (A.Equals(B)) return true;
        if (A is not IList listA || B is not IList listB) return false;
        if (listA.Count != listB.Count) return false;
        for (var i = 0; i < listA.Count; i++)
            if (!ReferenceEquals(listA[i], listB[i])) return false;
        return true;
    }

    /// <summary>Shuffles in place: length - 1 draws, each fixing the item at the current last position.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        while (n > 1)
        {
            var k = EngineRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
