namespace Game;

/// <summary>The game's name and the name of its folder in the per-user data folder. The engine knows neither: the
/// executable hands them over at start.</summary>
public static class GameInfo
{
    public const string Title = "Basin Rush";
    public const string FolderName = "basin-rush";

    public static void Apply()
    {
        Engine.Platform.Application.Title = Title;
        Engine.Platform.Application.FolderName = FolderName;
    }
}
