using Engine.Platform;
using Engine.Rendering;

namespace Engine.Core;

/// <summary>What a running game owns outside any one world: where it runs, its log, the templates it loads by name,
/// the bridge to the host layer and the picture codec. A world takes the context current where it is made, or the
/// one it is given; the static facades (<see cref="Platform.Application"/>, <see cref="Platform.Log"/>,
/// <see cref="Core.Resources"/>, <see cref="Platform.HostBridge"/>, <see cref="Rendering.ImageCodec"/>) reach the
/// current world's, and off any world the process's <see cref="Default"/> (the executable's). Worlds given contexts
/// of their own share nothing, so several run side by side.</summary>
public sealed class EngineContext
{
    /// <summary>The executable's context: every world made without another current or given.</summary>
    public static EngineContext Default { get; } = new();

    /// <summary>The calling thread's current world's context, else <see cref="Default"/>.</summary>
    public static EngineContext Current => World.Current?.Context ?? Default;

    public ApplicationState Application { get; } = new();
    public LogSinks Log { get; } = new();
    public ResourceTable Resources { get; } = new();
    public HostBridgeState HostBridge { get; } = new();

    private volatile IImageCodec? imageCodec;
    /// <summary>The picture codec, null until a backend installs one; read from any thread (downloads decode on
    /// background tasks).</summary>
    public IImageCodec? ImageCodec { get => imageCodec; set => imageCodec = value; }
}
