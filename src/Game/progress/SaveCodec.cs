using System.Formats.Nrbf;
using System.Text;

namespace Game;

/// <summary>The save record as an MS-NRBF stream. Writing is done record by record here; reading goes through the
/// safe NRBF decoder and accepts only the exact layout this class writes, so the file never chooses a type.</summary>
/// <remarks>Layout: header (root 1), library 2, class "Data" 1 with its 11 members, the member values, the skin
/// list as system class 3 (<c>_items</c>, <c>_size</c>, <c>_version</c>), its backing array 4 with the list's
/// capacity as length, message end. Ids follow first encounter, as the standard serialiser hands them out.</remarks>
internal static class SaveCodec
{
    public const string LibraryName = "Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ClassName = "Data";
    public const string ListTypeName =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>Largest backing array a save may carry; the shop has a few dozen skins at most.</summary>
    public const int MaxListCapacity = 1 << 16;
    /// <summary>No valid save is larger than this; bigger files are refused before decoding.</summary>
    public const int MaxFileBytes = 4096 + 4 * MaxListCapacity;
    /// <summary>Highest level index a save may hold; the win stops counting there, so the game never writes more.</summary>
    public const int MaxLevel = 100_000_000;

    public static readonly string[] MemberNames =
    [
        "i_level", "i_best", "i_money", "index", "max", "i_selectedSkin",
        "bl_setVibrate", "skins", "pushnotstart", "accept", "upGratedIndex",
    ];

    private static readonly string[] ListMemberNames = ["_items", "_size", "_version"];

    // Record types, binary types and primitive types of the format.
    private const byte RecHeader = 0, RecSystemClassWithMembersAndTypes = 4, RecClassWithMembersAndTypes = 5,
        RecMemberReference = 9, RecObjectNull = 10, RecMessageEnd = 11, RecBinaryLibrary = 12, RecArraySinglePrimitive = 15;
    private const byte BtPrimitive = 0, BtSystemClass = 3, BtPrimitiveArray = 7;
    private const byte PtBoolean = 1, PtInt32 = 8;
    private const int RootId = 1, LibraryId = 2, ListId = 3, ItemsId = 4;

    public static byte[] Encode(Data d) => Encode(d, LibraryName);

    /// <summary>The record as a stream whose library record carries this name (only to compare a file written by
    /// another build byte for byte; saves always carry our own name).</summary>
    internal static byte[] Encode(Data d, string libraryName)
    {
        var ms = new MemoryStream(512);
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            // Serialization header: root id, header id, major and minor version.
            w.Write(RecHeader); w.Write(RootId); w.Write(-1); w.Write(1); w.Write(0);

            w.Write(RecBinaryLibrary); w.Write(LibraryId); w.Write(libraryName);

            w.Write(RecClassWithMembersAndTypes); w.Write(RootId); w.Write(ClassName);
            w.Write(MemberNames.Length);
            foreach (var n in MemberNames) w.Write(n);
            foreach (var n in MemberNames) w.Write(n == "skins" ? BtSystemClass : BtPrimitive);
            foreach (var n in MemberNames)
            {
                if (n == "skins") w.Write(ListTypeName);
                else w.Write(n is "max" or "bl_setVibrate" or "pushnotstart" or "accept" ? PtBoolean : PtInt32);
            }
            w.Write(LibraryId);

            w.Write(d.i_level);
            w.Write(d.i_best);
            w.Write(d.i_money);
            w.Write(d.index);
            w.Write(d.max);
            w.Write(d.i_selectedSkin);
            w.Write(d.bl_setVibrate);
            if (d.skins != null) { w.Write(RecMemberReference); w.Write(ListId); }
            else w.Write(RecObjectNull);
            w.Write(d.pushnotstart);
            w.Write(d.accept);
            w.Write(d.upGratedIndex);

            if (d.skins != null)
            {
                var list = d.skins;
                w.Write(RecSystemClassWithMembersAndTypes); w.Write(ListId); w.Write(ListTypeName);
                w.Write(ListMemberNames.Length);
                foreach (var n in ListMemberNames) w.Write(n);
                w.Write(BtPrimitiveArray); w.Write(BtPrimitive); w.Write(BtPrimitive);
                w.Write(PtInt32); w.Write(PtInt32); w.Write(PtInt32);
                w.Write(RecMemberReference); w.Write(ItemsId);
                w.Write(list.Count);
                w.Write(ListVersion.Get(list));

                // The backing array: capacity entries, the elements first; the unused tail is written as zeros.
                w.Write(RecArraySinglePrimitive); w.Write(ItemsId); w.Write(list.Capacity); w.Write(PtInt32);
                foreach (int v in list) w.Write(v);
                for (int i = list.Count; i < list.Capacity; i++) w.Write(0);
            }

            w.Write(RecMessageEnd);
        }
        return ms.ToArray();
    }

    /// <summary>Decodes a whole save file. Returns null and a short reason when the bytes are not a save this game
    /// wrote; never throws for bad input. A returned list has the stored capacity and change counter.</summary>
    public static Data? TryDecode(byte[] bytes, out string error)
    {
        try
        {
            var d = Decode(bytes, out error, out string library);
            if (d == null) return null;
            // Accept only the layout we write ourselves: anything else that happens to decode (other ids, member
            // types, bool bytes other than 0/1, trailing bytes, a used tail in the array) is not our file. Another
            // build may name its library differently; the rest must still match to the byte.
            if (!Encode(d, library).AsSpan().SequenceEqual(bytes))
            {
                error = "layout differs from the one this game writes";
                return null;
            }
            error = RangeError(d);
            return error.Length == 0 ? d : null;
        }
        catch (Exception e)
        {
            // The decoder reports bad input through several exception types; all of them mean "not a save".
            error = $"{e.GetType().Name}: {OneLine(e.Message)}";
            return null;
        }
    }

    /// <summary>Why a well-formed record holds values the game cannot start from (the level indexes tables, the
    /// others are counts, a balance and indexes that are never negative in play), or an empty string.</summary>
    internal static string RangeError(Data d)
    {
        if (d.i_level < 0 || d.i_level > MaxLevel) return $"i_level {d.i_level} is outside 0 to {MaxLevel}";
        if (d.i_best < 0) return $"i_best {d.i_best} is negative";
        if (d.i_money < 0) return $"i_money {d.i_money} is negative";
        if (d.index < 0) return $"index {d.index} is negative";
        if (d.i_selectedSkin < 0) return $"i_selectedSkin {d.i_selectedSkin} is negative";
        if (d.upGratedIndex < 0) return $"upGratedIndex {d.upGratedIndex} is negative";
        if (d.skins != null)
            foreach (int s in d.skins)
                if (s < 0) return $"skins holds {s}, a negative skin";
        return "";
    }

    private static Data? Decode(byte[] bytes, out string error, out string library)
    {
        error = "";
        library = "";
        if (bytes.Length == 0) { error = "empty file"; return null; }
        if (bytes.Length > MaxFileBytes) { error = $"file too large ({bytes.Length} bytes)"; return null; }
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes)) { error = "not an NRBF stream"; return null; }

        using var stream = new MemoryStream(bytes, writable: false);
        var top = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: true);
        if (top is not ClassRecord root || top.RecordType != SerializationRecordType.ClassWithMembersAndTypes)
        {
            error = $"root is a {top.RecordType} record, not a class";
            return null;
        }
        if (root.TypeName.FullName != ClassName || !LibraryNameAt(bytes, out library))
        {
            error = $"root class is '{root.TypeName.AssemblyQualifiedName}', not '{ClassName}'";
            return null;
        }
        if (!root.MemberNames.SequenceEqual(MemberNames))
        {
            error = $"members are ({string.Join(", ", root.MemberNames)})";
            return null;
        }

        // The typed getters refuse a member stored with another type.
        var d = new Data
        {
            i_level = root.GetInt32("i_level"),
            i_best = root.GetInt32("i_best"),
            i_money = root.GetInt32("i_money"),
            index = root.GetInt32("index"),
            max = root.GetBoolean("max"),
            i_selectedSkin = root.GetInt32("i_selectedSkin"),
            bl_setVibrate = root.GetBoolean("bl_setVibrate"),
            pushnotstart = root.GetBoolean("pushnotstart"),
            accept = root.GetBoolean("accept"),
            upGratedIndex = root.GetInt32("upGratedIndex"),
        };

        var listRecord = root.GetClassRecord("skins");
        if (listRecord != null)
        {
            d.skins = DecodeList(listRecord, out error);
            if (d.skins == null) return null;
        }
        return d;
    }

    private static List<int>? DecodeList(ClassRecord rec, out string error)
    {
        error = "";
        if (rec.RecordType != SerializationRecordType.SystemClassWithMembersAndTypes || !rec.TypeNameMatches(typeof(List<int>)))
        {
            error = $"skins is a '{rec.TypeName.FullName}', not a list of Int32";
            return null;
        }
        if (!rec.MemberNames.SequenceEqual(ListMemberNames))
        {
            error = $"skin list members are ({string.Join(", ", rec.MemberNames)})";
            return null;
        }
        int size = rec.GetInt32("_size");
        int version = rec.GetInt32("_version");
        if (rec.GetArrayRecord("_items") is not SZArrayRecord<int> items)
        {
            error = "skin list has no Int32 backing array";
            return null;
        }
        if (items.Length > MaxListCapacity)
        {
            error = $"skin list capacity {items.Length} is beyond {MaxListCapacity}";
            return null;
        }
        if (size < 0 || size > items.Length)
        {
            error = $"skin list size {size} does not fit its capacity {items.Length}";
            return null;
        }

        int[] values = items.GetArray();
        var list = new List<int>(values.Length);
        for (int i = 0; i < size; i++) list.Add(values[i]);
        ListVersion.Set(list, version);
        return list;
    }

    /// <summary>The library name exactly as the file spells it: the library record follows the 17-byte header.</summary>
    internal static bool LibraryNameAt(byte[] bytes, out string name)
    {
        name = "";
        if (bytes.Length < 22 || bytes[17] != RecBinaryLibrary) return false;
        using var r = new BinaryReader(new MemoryStream(bytes, 22, bytes.Length - 22, writable: false), new UTF8Encoding(false, true));
        name = r.ReadString();
        return name.Length > 0;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
