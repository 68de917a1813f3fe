namespace Game;

/// <summary>Sizes of the island screens that their effects reckon with and the island builder builds to.</summary>
public static class IslandGeometry
{
    /// <summary>Height of an island's plateau above the sea, where its pieces stand.</summary>
    public const float Plateau = 1.2f;
}
