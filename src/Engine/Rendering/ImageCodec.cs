namespace Engine.Rendering;

/// <summary>Static access to the current context's picture codec (<see cref="Core.EngineContext.ImageCodec"/>),
/// installed once at start-up.</summary>
public static class ImageCodec
{
    /// <summary>Null until a backend installs one.</summary>
    public static IImageCodec? Current => Core.EngineContext.Current.ImageCodec;

    public static void Install(IImageCodec? codec) => Core.EngineContext.Current.ImageCodec = codec;
}
