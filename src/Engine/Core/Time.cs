/*
 * Forwards to the clock of the world that is current on the calling thread, looked up afresh on
 * each access; with no current world, even setting TimeScale throws InvalidOperationException.
 */
namespace Engine.Core;

/// <summary>Static access to the current world's clock, for game code.</summary>
public static class Time
{
    private static TimeState S => World.Current?.Time ?? throw new InvalidOperationException("no world is running");
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static float Elapsed => (float)S.ElapsedTime;
    public static float UnscaledElapsed => (float)S.UnscaledElapsedTime;
    public static int FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
}
