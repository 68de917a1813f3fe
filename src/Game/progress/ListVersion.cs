using System.Runtime.CompilerServices;

namespace Game;

/// <summary>The change counter of an int list, which the save file carries beside the elements. The list keeps it
/// private, so it is reached through a bound field accessor; should a runtime lack that field, the value read from
/// the file is kept beside the very list object instead and written back unchanged.</summary>
internal static class ListVersion
{
    private static readonly ConditionalWeakTable<List<int>, StrongBox<int>> kept = new();
    private static bool fieldMissing;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int Field(List<int> list);

    public static int Get(List<int> list)
    {
        if (!fieldMissing)
        {
            try { return Field(list); }
            catch (MissingFieldException) { fieldMissing = true; }
        }
        return kept.TryGetValue(list, out var box) ? box.Value : 0;
    }

    public static void Set(List<int> list, int version)
    {
        if (!fieldMissing)
        {
            try { Field(list) = version; return; }
            catch (MissingFieldException) { fieldMissing = true; }
        }
        kept.AddOrUpdate(list, new StrongBox<int>(version));
    }
}
