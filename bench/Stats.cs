namespace Bench;

/// <summary>The order statistics every benchmark reports, computed one way: linear interpolation between the two
/// nearest ranks, so the median of an even count is the mean of the middle two.</summary>
internal static class Stats
{
    public static double Median(IReadOnlyCollection<double> xs) => Percentile(xs, 0.5);

    public static double Percentile(IReadOnlyCollection<double> xs, double q)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.ToArray();
        Array.Sort(s);
        double pos = Math.Clamp(q, 0, 1) * (s.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(s.Length - 1, lo + 1);
        return s[lo] + (s[hi] - s[lo]) * (pos - lo);
    }
}
