using System.Collections;
using Korvane.Engine;

namespace Korvane.VUK.Extensions;

public static class VUKExtensions
{
    /// <summary>
    /// Sets a parameter from one number, by the parameter's type: a float to the number, an integer to the
    /// number truncated toward zero, a boolean to whether it is not 0, a trigger is set whatever the number.
    /// </summary>
    public static void SetAnimationValue(this Animator animator, AnimatorControllerParameter parameter, float data)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(parameter);
        switch (parameter.Type)
        {
            case AnimatorControllerParameterType.Float:
                animator.SetFloat(parameter.Name, data);
                break;
            case AnimatorControllerParameterType.Int:
                // Saturating: a huge or not-a-number value must not wrap around.
                animator.SetInteger(parameter.Name, MathUtil.SaturatingToInt(data));
                break;
            case AnimatorControllerParameterType.Bool:
                animator.SetBool(parameter.Name, data != 0f);
                break;
            case AnimatorControllerParameterType.Trigger:
                animator.SetTrigger(parameter.Name);
                break;
        }
    }

    /// <summary>Whether the animator has a parameter of exactly that name; false while its object is inactive.</summary>
    public static bool HasParameter(this Animator animator, string? parameterName)
    {
        ArgumentNullException.ThrowIfNull(animator);
        if (string.IsNullOrEmpty(parameterName) || !animator.GameObject.ActiveInHierarchy) return false;
        return animator.GetParameter(parameterName) is not null;
    }

    /// <summary>The first parameter of exactly that name, in the controller's order, or none.</summary>
    public static AnimatorControllerParameter? GetParameter(this Animator animator, string? parameterName)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var count = animator.ParameterCount;
        for (var i = 0; i < count; i++)
        {
            var parameter = animator.GetParameter(i);
            if (string.Equals(parameter.Name, parameterName, StringComparison.Ordinal)) return parameter;
        }
        return null;
    }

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

    /// <summary>
    /// Has the object's member-path bindings of <paramref name="memberPath"/> (and the paths below it) read
    /// again and announced; does nothing on an object without bindings.
    /// </summary>
    public static void MarkPropertyChanged(GameObject obj, string memberPath)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.GetComponent<DataBindingEvents>()?.MarkChanged(memberPath);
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
