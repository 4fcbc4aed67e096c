namespace Tarnwick.Platform;

/// <summary>A colour that varies over 0 … 1: colour keys and alpha keys, each blended linearly between its neighbours.</summary>
public sealed class Gradient
{
    /// <summary>A colour (its alpha ignored) at a place along the gradient.</summary>
    public readonly record struct ColorKey(Color Color, float Time);

    /// <summary>An opacity at a place along the gradient.</summary>
    public readonly record struct AlphaKey(float Alpha, float Time);

    private ColorKey[] colorKeys = [new(Color.White, 0), new(Color.White, 1)];
    private AlphaKey[] alphaKeys = [new(1, 0), new(1, 1)];

    public Gradient() { }

    public Gradient(ColorKey[] colorKeys, AlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<ColorKey> ColorKeys => colorKeys;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AlphaKey> AlphaKeys => alphaKeys;

    /// <summary>Replaces the keys; each list needs at least one key. Keys are kept in time order (stable for equal times).</summary>
    public void SetKeys(ColorKey[] colors, AlphaKey[] alphas)
    {
        ArgumentOutOfRangeException.ThrowIfZero(colors.Length);
        ArgumentOutOfRangeException.ThrowIfZero(alphas.Length);
        colorKeys = [.. colors.OrderBy(k => k.Time)];
        alphaKeys = [.. alphas.OrderBy(k => k.Time)];
    }

    /// <summary>The colour at a place; before the first key and after the last the end keys hold.</summary>
    public Color Evaluate(float time)
    {
        var rgb = Blend(colorKeys, time, static k => k.Time, static (a, b, t) => Color.Lerp(a.Color, b.Color, t), static k => k.Color);
        float alpha = Blend(alphaKeys, time, static k => k.Time, static (a, b, t) => a.Alpha + (b.Alpha - a.Alpha) * t, static k => k.Alpha);
        return rgb with { A = alpha };
    }

    private static TValue Blend<TKey, TValue>(TKey[] keys, float time, Func<TKey, float> timeOf,
        Func<TKey, TKey, float, TValue> lerp, Func<TKey, TValue> valueOf)
    {
        if (!(time > timeOf(keys[0]))) return valueOf(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            float end = timeOf(keys[i]);
            if (time > end) continue;
            float start = timeOf(keys[i - 1]);
            float span = end - start;
            return lerp(keys[i - 1], keys[i], span > 0 ? (time - start) / span : 1f);
        }
        return valueOf(keys[^1]);
    }
}
