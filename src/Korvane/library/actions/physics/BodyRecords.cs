using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// The records of a setter that keeps 3D and 2D values in two lists: which list each recorded object's
/// value went to, so that restoring gives every body its own value even when an object has gone or its
/// body has changed kind since.
/// </summary>
internal sealed class BodyRecords
{
    private readonly List<bool> twoD = new();

    public void Clear() => twoD.Clear();

    public void Note(bool is2D) => twoD.Add(is2D);

    /// <summary>Calls back for each recorded object with its kind and its index in that kind's list.</summary>
    public void Walk(List<GameObject> targets, Action<GameObject, bool, int> restore)
    {
        var index3D = 0;
        var index2D = 0;
        for (var i = 0; i < targets.Count && i < twoD.Count; i++)
        {
            var is2D = twoD[i];
            var index = is2D ? index2D++ : index3D++;
            if (targets[i].Exists()) restore(targets[i], is2D, index);
        }
    }
}
