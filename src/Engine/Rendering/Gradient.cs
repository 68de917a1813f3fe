using Engine.Core;

namespace Engine.Rendering;

/// <summary>Colour along a line (a trail): colour keys and alpha keys, each interpolated on its own.</summary>
public sealed class Gradient
{
    public (Color Color, float Time)[] ColorKeys { get; set; } = [(Color.White, 0f), (Color.White, 1f)];
    public (float Alpha, float Time)[] AlphaKeys { get; set; } = [(1f, 0f), (1f, 1f)];

    public Gradient() { }

    /// <summary>The usual two-by-two gradient: colour a → b, alpha a → b, from time 0 to 1.</summary>
    public Gradient(Color colorStart, Color colorEnd, float alphaStart, float alphaEnd)
    {
        ColorKeys = [(colorStart, 0f), (colorEnd, 1f)];
        AlphaKeys = [(alphaStart, 0f), (alphaEnd, 1f)];
    }

    public void SetKeys((Color Color, float Time)[] colorKeys, (float Alpha, float Time)[] alphaKeys)
    {
        if (colorKeys.Length == 0 || alphaKeys.Length == 0) throw new ArgumentException("a gradient needs at least one colour key and one alpha key");
        // Stable insertion sorts by time (a gradient has a handful of keys): LINQ's ordering over these value
        // tuples is compiled at run time at its first use, which falls in the vehicle's first frame.
        var c = ((Color Color, float Time)[])colorKeys.Clone();
        for (int i = 1; i < c.Length; i++)
            for (int j = i; j > 0 && c[j - 1].Time > c[j].Time; j--) (c[j - 1], c[j]) = (c[j], c[j - 1]);
        var a = ((float Alpha, float Time)[])alphaKeys.Clone();
        for (int i = 1; i < a.Length; i++)
            for (int j = i; j > 0 && a[j - 1].Time > a[j].Time; j--) (a[j - 1], a[j]) = (a[j], a[j - 1]);
        ColorKeys = c;
        AlphaKeys = a;
    }

    public Color Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var c = Interp(ColorKeys, t, static k => k.Time, static (a, b, f) => Color.Lerp(a.Color, b.Color, f), static k => k.Color);
        float alpha = Interp(AlphaKeys, t, static k => k.Time, static (a, b, f) => a.Alpha + (b.Alpha - a.Alpha) * f, static k => k.Alpha);
        return c.WithAlpha(alpha);
    }

    private static TOut Interp<TKey, TOut>(TKey[] keys, float t, Func<TKey, float> time, Func<TKey, TKey, float, TOut> lerp, Func<TKey, TOut> value)
    {
        if (t <= time(keys[0])) return value(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= time(keys[i]))
            {
                float span = time(keys[i]) - time(keys[i - 1]);
                return lerp(keys[i - 1], keys[i], span <= 0 ? 1f : (t - time(keys[i - 1])) / span);
            }
        }
        return value(keys[^1]);
    }

    public Gradient Copy() => new() { ColorKeys = (ColorKeys.Clone() as (Color, float)[])!, AlphaKeys = (AlphaKeys.Clone() as (float, float)[])! };
}
