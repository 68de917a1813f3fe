namespace Engine.Core;

/// <summary>Static access to the current world's generator (<see cref="World.Random"/>), for game code.</summary>
public static class GameRandom
{
    private static SeededRandom S => World.Current?.Random ?? throw new InvalidOperationException("no world is running");

    public static int Seed => S.Seed;
    public static void Reseed(int seed) => S.Reseed(seed);
    /// <inheritdoc cref="SeededRandom.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);
    /// <inheritdoc cref="SeededRandom.Range(float, float)"/>
    public static float Range(float min, float max) => S.Range(min, max);
    /// <inheritdoc cref="SeededRandom.Value"/>
    public static float Value => S.Value;
}
