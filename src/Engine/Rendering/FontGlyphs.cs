namespace Engine.Rendering;

/// <summary>Characters the interface font must hold beyond ASCII and Latin-1 (CJK names and the like).
/// Content registers its strings up front so the backend can bake them into its font atlas at start;
/// characters met later still get added, at the cost of rebuilding the atlas once.</summary>
public static class FontGlyphs
{
    private static readonly object gate = new();
    private static readonly SortedSet<int> extra = new();

    /// <summary>Bumped whenever a new character is registered.</summary>
    public static int Version { get; private set; }

    public static void Register(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (gate)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (IsBase(cp)) continue;
                if (extra.Add(cp)) Version++;
            }
        }
    }

    /// <summary>Printable ASCII and Latin-1.</summary>
    public static bool IsBase(int cp) => (cp >= 0x20 && cp <= 0x7E) || (cp >= 0xA0 && cp <= 0xFF);

    /// <summary>Every character to bake: the base set, then the registered ones in code order.</summary>
    public static int[] All()
    {
        var list = new List<int>(256);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        lock (gate) list.AddRange(extra);
        return list.ToArray();
    }
}
