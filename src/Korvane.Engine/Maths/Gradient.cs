/*
 * Evaluates a colour at a time by running one key search twice, over the colour keys and over the
 * alpha keys, and joining the results. Both lists are put in time order when read rather than when
 * set, so reading the keys or evaluating can reorder the stored lists. The mode applies to both
 * searches.
 */
namespace Korvane.Engine;

/// <summary>
/// Colour over a 0..1 range: colour keys give RGB, alpha keys give A, each interpolated on its own.
/// Without keys the gradient is opaque white.
/// </summary>
public sealed class Gradient
{
    [SerializeField] private List<GradientColorKey> colorKeys = new() { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) };
    [SerializeField] private List<GradientAlphaKey> alphaKeys = new() { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) };
    [SerializeField] private GradientMode mode = GradientMode.Blend;

    public GradientColorKey[] ColorKeys
    {
        // Returns a fresh array, so editing it changes nothing until it is assigned back.
        get => Sorted(colorKeys, k => k.Time).ToArray();
        // Copies the caller's array; null counts as no keys, which evaluates to white.
        set => colorKeys = new List<GradientColorKey>(value ?? Array.Empty<GradientColorKey>());
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => Sorted(alphaKeys, k => k.Time).ToArray();
        set => alphaKeys = new List<GradientAlphaKey>(value ?? Array.Empty<GradientAlphaKey>());
    }

    public GradientMode Mode { get => mode; set => mode = value; }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        // NaN would fail the comparisons in the key search and fall through to the last key, so it
        // is taken as 0.
        time = float.IsNaN(time) ? 0f : MathUtil.Clamp01(time);
        var colour = EvaluateKeys(time, Sorted(colorKeys, k => k.Time), k => k.Time, k => k.Color, Color.White,
            (a, b, t) => Color.Lerp(a, b, t));
        var alpha = EvaluateKeys(time, Sorted(alphaKeys, k => k.Time), k => k.Time, k => k.Alpha, 1f,
            (a, b, t) => a + (b - a) * t);
        // The alpha stored in a colour key's own colour is dropped here.
        return new Color(colour.R, colour.G, colour.B, alpha);
    }

    private T EvaluateKeys<TKey, T>(float timeNow, List<TKey> keys, Func<TKey, float> timeOf, Func<TKey, T> valueOf, T none, Func<T, T, float, T> lerp)
    {
        if (keys.Count == 0) return none;
        var first = keys[0];
        // Times up to the first key hold its value, which also ensures that a previous key exists
        // in the loop.
        if (timeNow <= timeOf(first)) return valueOf(first);
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            // The first key at or after the time ends the segment. With two keys at 0.5, a time of
            // exactly 0.5 gives the first one's value and later times start from the second,
            // making a hard step.
            if (timeNow <= timeOf(b))
            {
                var a = keys[i - 1];
                if (mode == GradientMode.Fixed) return valueOf(b);
                var span = timeOf(b) - timeOf(a);
                // With keys at 0.2 and 0.6, a time of 0.3 gives t = 0.1 / 0.4 = 0.25.
                var t = span <= 0f ? 1f : (timeNow - timeOf(a)) / span;
                return lerp(valueOf(a), valueOf(b), t);
            }
        }
        return valueOf(keys[^1]);
    }

    /// <summary>
    /// Sorts the given list itself and returns it, not a copy. The scan skips sorting when the
    /// order is already right; List.Sort is unstable, so keys with equal times may swap when it
    /// does run.
    /// </summary>
    private static List<TKey> Sorted<TKey>(List<TKey> keys, Func<TKey, float> timeOf)
    {
        for (var i = 1; i < keys.Count; i++)
            if (timeOf(keys[i - 1]) > timeOf(keys[i]))
            {
                keys.Sort((x, y) => timeOf(x).CompareTo(timeOf(y)));
                break;
            }
        return keys;
    }
}
