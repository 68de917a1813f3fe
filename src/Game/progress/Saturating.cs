namespace Game;

/// <summary>Sums of gems and points that stop at the ends of the int range instead of wrapping round: a balance near
/// the top must not turn into a debt after a win.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
