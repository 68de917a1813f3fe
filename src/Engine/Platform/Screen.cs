/*
 * Forwards each size read to the current world's ScreenState, and throws when there is none.
 */
using Engine.Core;

namespace Engine.Platform;

public static class Screen
{
    private static ScreenState S => World.Current?.Screen ?? throw new InvalidOperationException("no world is running");
    public static int Width => S.Width;
    public static int Height => S.Height;
}
