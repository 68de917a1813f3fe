using Engine.Platform;

namespace Bench;

/// <summary>A data folder of this process's own for the game's save and log, removed again afterwards, so a
/// benchmark never touches the player's progress.</summary>
internal sealed class ScratchDataFolder : IDisposable
{
    private readonly string path;

    public ScratchDataFolder(string name)
    {
        path = Path.Combine(Path.GetTempPath(), $"{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(path);
        Application.PersistentDataPath = path;
    }

    public void Dispose()
    {
        try { Directory.Delete(path, true); } catch (IOException) { }
    }
}
