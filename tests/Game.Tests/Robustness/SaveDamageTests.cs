/*
 * Feeds damaged saves to the loader and blocks the writer, checking that the state in memory and
 * the last good file survive. Offset helpers locate bytes in one valid encoded save by searching
 * for a name and adding the sizes of the fields after it. Damage pairs each case name with a
 * function that makes the bad bytes and a piece of the expected log line. The last test loads 3000
 * randomly changed copies, which must be refused or write back to the same bytes. The game state
 * lives in statics, so tests set them first and compare snapshots afterwards.
 */
using System.Buffers.Binary;
using System.Text;
using Game;

namespace Game.Tests;

public class SaveDamageTests
{
    /// <summary>A valid save: the sample record with skins [0, 3, 1] in a list of capacity 4.</summary>
    private static byte[] ValidFile()
    {
        // Three items in a capacity of 4 keep _size and the array length different, so a case can
        // break one without being mistaken for the other.
        var list = new List<int>(4) { 0, 3, 1 };
        ListVersion.Set(list, 9);
        return SaveCodec.Encode(SaveTestScope.Sample(list));
    }

    /// <summary>
    /// Gives the position just past the first match, so callers add only the sizes of what follows
    /// the name. A missing name fails the test here, with the name as message, instead of yielding
    /// an offset into unrelated bytes.
    /// </summary>
    private static int IndexAfter(byte[] b, string ascii, int from = 0)
    {
        var needle = Encoding.ASCII.GetBytes(ascii);
        int i = b.AsSpan(from).IndexOf(needle);
        Assert.True(i >= 0, ascii);
        return from + i + needle.Length;
    }

    // Offsets inside the valid file, found from the names around them.
    private static int TypesOfRoot(byte[] b) => IndexAfter(b, "upGratedIndex");   // 11 binary types, then additional infos
    private static int RootValues(byte[] b) => IndexAfter(b, SaveCodec.ListTypeName) + 3 + 4;  // after 1, 1, 8 and library id
    /// <summary>
    /// Four ints, a bool, an int and a bool come first, 16 + 1 + 4 + 1 = 22 bytes, as primitive
    /// values are stored with no record byte of their own.
    /// </summary>
    private static int SkinsValue(byte[] b) => RootValues(b) + 4 * 4 + 1 + 4 + 1;  // after i_level .. bl_setVibrate
    /// <summary>
    /// skins is stored as a reference, one record byte and a four-byte object id, hence 5.
    /// </summary>
    private static int PushnotstartValue(byte[] b) => SkinsValue(b) + 5;
    /// <summary>
    /// Steps over this bool, one more bool and the closing int, 6 bytes, to the end of the root
    /// record.
    /// </summary>
    private static int ListRecord(byte[] b) => PushnotstartValue(b) + 1 + 1 + 4;
    /// <summary>
    /// The 6 bytes skipped are a type and an info byte for each of the three members. Unlike the
    /// root, a system class carries no library id after them.
    /// </summary>
    private static int ListValues(byte[] b) => IndexAfter(b, "_version") + 6;       // MemberReference to the array, _size, _version
    /// <summary>
    /// Steps over the 5-byte array reference, then _size and _version at 4 bytes each.
    /// </summary>
    private static int ArrayRecord(byte[] b) => ListValues(b) + 5 + 4 + 4;

    /// <summary>
    /// Changes a copy, so the bytes passed in stay as they were. The case lambdas compute their
    /// offsets on the copy before patching it, while its names are still intact.
    /// </summary>
    private static byte[] With(byte[] b, Action<byte[]> change) { var c = (byte[])b.Clone(); change(c); return c; }
    private static void PutInt(byte[] b, int at, int v) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), v);
    private static byte[] Replace(byte[] b, string from, string to)
    {
        // Latin-1 maps each byte to one character and back, so binary bytes survive the round
        // trip. Replacements of equal length also keep the length prefixes and later offsets
        // valid.
        var s = Encoding.Latin1.GetString(b);
        // Without this, a pattern that no longer occurs would leave the file undamaged and the
        // case would test nothing.
        Assert.Contains(from, s);
        return Encoding.Latin1.GetBytes(s.Replace(from, to));
    }

    // Each damage, and a piece of the reason the refusal should give.
    private static readonly Dictionary<string, (Func<byte[], byte[]> Make, string Reason)> Damage = new()
    {
        ["empty"] = (_ => [], "empty file"),
        ["text file"] = (_ => Encoding.UTF8.GetBytes("{\"i_level\": 3}\n"), "not an NRBF stream"),
        ["truncated in the header"] = (b => b[..9], "not an NRBF stream"),
        ["truncated in the library name"] = (b => b[..40], "EndOfStreamException"),
        ["truncated in the member names"] = (b => b[..120], "EndOfStreamException"),
        ["truncated in the values"] = (b => b[..(ListRecord(b) - 3)], "EndOfStreamException"),
        ["truncated in the list record"] = (b => b[..(ListValues(b) + 2)], "EndOfStreamException"),
        ["truncated in the array"] = (b => b[..(b.Length - 6)], "EndOfStreamException"),
        ["no message end"] = (b => b[..^1], "EndOfStreamException"),
        ["trailing bytes"] = (b => [.. b, 0x0B], "layout differs"),
        ["wrong class name"] = (b => Replace(b, "\u0004Data", "\u0004Date"), "root class is 'Date,"),
        ["other library, other class"] = (b => Replace(Replace(b, "Game, Version", "Gamf, Version"), "\u0004Data", "\u0004Date"), "'Date, Gamf,"),
        ["library name empty"] = (b => LibraryNamed(b, ""), "Exception"),
        ["member renamed"] = (b => Replace(b, "i_money", "i_honey"), "i_honey"),
        ["int member stored as UInt32"] = (b => With(b, c => c[TypesOfRoot(c) + 11] = 15), "'i_level' was not of the expected type"),
        ["int member stored as Single"] = (b => With(b, c => c[TypesOfRoot(c) + 11 + 3] = 11), "'index' was not of the expected type"),
        ["bool member stored as Byte"] = (b => With(b, c => c[TypesOfRoot(c) + 11 + 4] = 2), "'max' was not of the expected type"),
        ["bool value 2"] = (b => With(b, c => c[PushnotstartValue(c)] = 2), "layout differs"),
        ["list of Int64"] = (b => Replace(b, "List`1[[System.Int32", "List`1[[System.Int64"), "not a list of Int32"),
        ["list of another class"] = (b => Replace(b, "Generic.List`1", "Generic.Lisp`1"), "Lisp`1"),
        ["list member renamed"] = (b => Replace(b, "_size", "_sise"), "_sise"),
        ["list size beyond capacity"] = (b => With(b, c => PutInt(c, ListValues(c) + 5, 5)), "size 5 does not fit its capacity 4"),
        ["negative list size"] = (b => With(b, c => PutInt(c, ListValues(c) + 5, -1)), "size -1 does not fit"),
        ["absurd array length"] = (b => With(b, c => PutInt(c, ArrayRecord(c) + 5, int.MaxValue)), "SerializationException"),
        ["negative array length"] = (b => With(b, c => PutInt(c, ArrayRecord(c) + 5, -4)), "SerializationException"),
        ["array beyond the bound"] = (b => BigArray(b, SaveCodec.MaxListCapacity + 1), "capacity 65537 is beyond"),
        ["skins refers to the root"] = (b => With(b, c => PutInt(c, SkinsValue(c) + 1, 1)), "skins is a 'Data'"),
        ["items refer to the list"] = (b => With(b, c => PutInt(c, ListValues(c) + 1, 3)), "'_items' was not of the expected type"),
        ["oversized file"] = (b => [.. b, .. new byte[SaveCodec.MaxFileBytes]], "file too large"),
        ["member count huge"] = (b => With(b, c => PutInt(c, IndexAfter(c, "\u0004Data"), int.MaxValue)), "SerializationException"),
        // Well-formed records with values the game cannot start from.
        ["level -1"] = (_ => Valid(d => d.i_level = -1), "i_level -1 is outside"),
        ["level -5"] = (_ => Valid(d => d.i_level = -5), "i_level -5 is outside"),
        ["level past the bound"] = (_ => Valid(d => d.i_level = SaveCodec.MaxLevel + 1), $"i_level {SaveCodec.MaxLevel + 1} is outside"),
        ["level int.MaxValue"] = (_ => Valid(d => d.i_level = int.MaxValue), "is outside 0 to"),
        ["negative best"] = (_ => Valid(d => d.i_best = int.MinValue), "i_best -2147483648 is negative"),
        ["negative gems"] = (_ => Valid(d => d.i_money = int.MinValue), "i_money -2147483648 is negative"),
        ["negative map index"] = (_ => Valid(d => d.index = -1), "index -1 is negative"),
        ["negative selected skin"] = (_ => Valid(d => d.i_selectedSkin = -2), "i_selectedSkin -2 is negative"),
        ["negative upgrade index"] = (_ => Valid(d => d.upGratedIndex = -7), "upGratedIndex -7 is negative"),
        ["negative skin in the list"] = (_ => Valid(d => d.skins!.Add(-1)), "skins holds -1"),
    };

    /// <summary>The valid record with one change, encoded as the game would write it.</summary>
    private static byte[] Valid(Action<Data> change)
    {
        var list = new List<int>(4) { 0, 3, 1 };
        var d = SaveTestScope.Sample(list);
        // Runs before encoding, so counts and lengths in the file agree with the changed value and
        // only a check on the value itself can refuse the record.
        change(d);
        return SaveCodec.Encode(d);
    }

    private static byte[] Prefixed(string s)
    {
        var ms = new MemoryStream();
        // BinaryWriter puts the byte length before the text in 7-bit groups, so a name of 128
        // bytes or more takes a two-byte prefix. Disposing the writer flushes it before the bytes
        // are read.
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true)) w.Write(s);
        return ms.ToArray();
    }

    /// <summary>The valid file with its library record carrying another name (length prefix rewritten).</summary>
    internal static byte[] LibraryNamed(byte[] b, string name)
    {
        Assert.True(SaveCodec.LibraryNameAt(b, out string old));
        // The first 22 bytes are the 17-byte stream header, the library record's type byte and its
        // four-byte id. The old name is measured with its prefix, so the tail begins exactly where
        // the old name ended.
        return [.. b[..22], .. Prefixed(name), .. b[(22 + Prefixed(old).Length)..]];
    }

    /// <summary>The valid file with a well-formed backing array of the given length.</summary>
    private static byte[] BigArray(byte[] b, int length)
    {
        int at = ArrayRecord(b);
        var head = b[..at];
        // Record byte, object id, length, element type, the elements and the end marker: for 65537
        // elements that is 10 + 262148 + 1 bytes. The elements stay zero. The contents match the
        // declared length, so only the capacity bound can refuse the file.
        var array = new byte[1 + 4 + 4 + 1 + 4 * length + 1];
        array[0] = 0x0F;
        PutInt(array, 1, 4);
        PutInt(array, 5, length);
        array[9] = 8;
        array[^1] = 0x0B;
        return [.. head, .. array];
    }

    /// <summary>
    /// Passes only the names as test arguments; the test looks the function and the reason up again
    /// in Damage.
    /// </summary>
    public static TheoryData<string> Cases => new(Damage.Keys);

    /// <summary>
    /// Cases patch bytes by offset, and a drifted offset could still get a file refused, only for
    /// another reason. Checking known values here shows that each patch hits the field it is meant
    /// for.
    /// </summary>
    [Fact]
    public void Offsets_used_by_the_cases_point_where_they_should()
    {
        var b = ValidFile();
        Assert.Equal(0x04, b[ListRecord(b)]);                    // SystemClassWithMembersAndTypes
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(ListRecord(b) + 1)));
        Assert.Equal(0x09, b[SkinsValue(b)]);                    // skins: MemberReference to 3
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(SkinsValue(b) + 1)));
        Assert.Equal(1, b[PushnotstartValue(b)]);
        // Below 128, so the name's length prefix is a single byte and the name takes 1 + 126 = 127
        // bytes in the list record.
        Assert.Equal(126, b[TypesOfRoot(b) + 11 + 7]);
        // Record byte and object id make 5, the prefixed name 127; the list's member count
        // follows.
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(ListRecord(b) + 5 + 127)));
        Assert.Equal(0x09, b[ListValues(b)]);
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(ListValues(b) + 5)));
        Assert.Equal(0x0F, b[ArrayRecord(b)]);
        // The array is written at full capacity, 4, although _size is 3.
        Assert.Equal(4, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(ArrayRecord(b) + 5)));
        Assert.Equal(8, b[TypesOfRoot(b) + 11]);                 // i_level: Int32
        Assert.Equal(1, b[TypesOfRoot(b) + 11 + 4]);             // max: Boolean
        Assert.NotNull(SaveCodec.TryDecode(b, out _));
        Assert.Equal(0, SaveCodec.TryDecode(b, out _)!.skins![0]);
    }

    [Theory, MemberData(nameof(Cases))]
    public void Damaged_file_is_refused_and_kept_aside(string damage)
    {
        using var scope = new SaveTestScope();
        var (make, reason) = Damage[damage];
        byte[] bad = make(ValidFile());
        File.WriteAllBytes(scope.SavePath, bad);
        // Occupies the first number, so the refused file has to go to the second.
        File.WriteAllText(scope.Bad(1), "an older refused file");
        var current = new List<int>(3) { 0, 2 };
        SaveTestScope.SetStatics(new Data { i_level = 3, i_money = 70, bl_setVibrate = true, skins = current });
        // Taken after the statics are set and before Load, so a record that was partly applied
        // before being refused would show up.
        var before = SaveTestScope.Snapshot.Take();

        new scr_Perm().Load();

        before.AssertUnchanged();
        Assert.False(File.Exists(scope.SavePath));
        // Numbered on: the older refused file stays as it was.
        Assert.Equal(bad, File.ReadAllBytes(scope.Bad(2)));
        Assert.Equal("an older refused file", File.ReadAllText(scope.Bad(1)));
        var line = Assert.Single(scope.LogLines);
        Assert.StartsWith("[warn] save ", line);
        Assert.Contains("refused", line);
        Assert.Contains(reason, line);
        // Some reasons come from exceptions, yet the log entry has to stay on one line.
        Assert.DoesNotContain('\n', line);

        // The game goes on: the next save writes a good file again.
        scr_Perm.Save();
        Assert.NotNull(SaveCodec.TryDecode(File.ReadAllBytes(scope.SavePath), out _));
    }

    [Theory]
    [InlineData("temp name taken by a folder")]
    [InlineData("disk full")]
    [InlineData("data folder is a file")]
    [InlineData("skin list too large to load back")]
    public void Failed_write_leaves_the_old_file_whole(string failure)
    {
        using var scope = new SaveTestScope();
        SaveTestScope.SetStatics(SaveTestScope.Sample(new List<int> { 0 }));
        switch (failure)
        {
            case "temp name taken by a folder":
                scr_Perm.Save();
                // A folder under the temporary name keeps a file from being opened there.
                Directory.CreateDirectory(scope.TempPath);
                break;
            case "disk full":
                // The temporary file's writes land on a device that is always full (the kernel answers ENOSPC).
                scr_Perm.Save();
                SaveFile.OpenTemp = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
                break;
            case "skin list too large to load back":
                scr_Perm.Save();
                // Only the capacity grows, to 65537, while the list still holds one skin: the
                // limit applies to the backing array that would be written, not to the item count.
                scr_Shop.skins.Capacity = SaveCodec.MaxListCapacity + 1;
                break;
            default:
                string blocked = Path.Combine(scope.Folder, "blocked");
                File.WriteAllText(blocked, "not a folder");
                // The data path now runs through an ordinary file, so no folder can be made there.
                // This case saves nothing beforehand, which is why old may be null below.
                Engine.Platform.Application.PersistentDataPath = Path.Combine(blocked, "data");
                break;
        }
        byte[]? old = File.Exists(scope.SavePath) ? File.ReadAllBytes(scope.SavePath) : null;

        // Both changes make the new record differ from the saved one, so an overwritten file could
        // not pass the comparison as the old one.
        scr_Perm.i_level = 99;
        scr_Shop.skins.Add(5);
        scr_Perm.Save();

        if (old != null) Assert.Equal(old, File.ReadAllBytes(scope.SavePath));
        // A failed save must not roll back or reset the progress held in memory.
        Assert.Equal(99, scr_Perm.i_level);
        var line = Assert.Single(scope.LogLines);
        Assert.StartsWith("[error] save not written", line);
        if (failure == "disk full") Assert.False(File.Exists(scope.TempPath));
    }

    [Fact]
    public void Corrupted_copies_are_either_valid_records_or_refused()
    {
        using var scope = new SaveTestScope();
        var list = new List<int>(8) { 0, 3, 1, 6, 2 };
        ListVersion.Set(list, 12);
        byte[] valid = SaveCodec.Encode(SaveTestScope.Sample(list));
        int[] lengthFields =
        [
            IndexAfter(valid, "\u0004Data"),           // member count
            IndexAfter(valid, "\u0004Data") + 4,       // first name's length
            TypesOfRoot(valid) + 11 + 7,               // the list type name's length
            ListValues(valid) + 5,                     // _size
            ArrayRecord(valid) + 5,                    // array length
            ListRecord(valid) + 5 + 127,               // list member count
        ];
        // Values on both sides of the limits in play: 4 and 5 around the five items, 7 to 9 around
        // the capacity of 8, 127 and 128 around the one-byte prefix, 65536 and 65537 around the
        // capacity bound.
        int[] sizes = [0, 1, 4, 5, 7, 8, 9, 127, 128, 255, 65536, 65537, int.MaxValue, -1, int.MinValue];

        // A fixed seed, so a failing round can be repeated.
        var rng = new Random(20240613);
        // The decoder refuses level -5, so no accepted file can leave the statics looking like
        // this; an unchanged sentinel really means that nothing was loaded.
        SaveTestScope.SetStatics(new Data { i_level = -5, skins = new List<int> { 42 } });
        var sentinel = SaveTestScope.Snapshot.Take();
        int accepted = 0, refused = 0;
        for (int n = 0; n < 3000; n++)
        {
            byte[] m = (byte[])valid.Clone();
            switch (rng.Next(3))
            {
                case 0:
                    // Flips one to three bits. The same bit may be drawn twice and cancel out,
                    // which leaves a valid file.
                    for (int k = rng.Next(1, 4); k > 0; k--) m[rng.Next(m.Length)] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1:
                    // Next excludes its upper bound, so at least one byte is cut; a draw of 0
                    // leaves an empty file.
                    m = m[..rng.Next(m.Length)];
                    break;
                default:
                    int at = lengthFields[rng.Next(lengthFields.Length)];
                    // These two fields are single length bytes. A four-byte write would also
                    // overwrite the start of the name behind them, so they get a random byte
                    // instead.
                    if (at == TypesOfRoot(valid) + 11 + 7 || at == IndexAfter(valid, "\u0004Data") + 4) m[at] = (byte)rng.Next(256);
                    else PutInt(m, at, sizes[rng.Next(sizes.Length)]);
                    break;
            }
            File.WriteAllBytes(scope.SavePath, m);

            new scr_Perm().Load();   // must not throw

            // A file set aside is the sign of a refusal, as Load returns nothing to test.
            if (File.Exists(scope.BadPath))
            {
                refused++;
                sentinel.AssertUnchanged();
                Assert.Equal(m, File.ReadAllBytes(scope.BadPath));
                // Left in place, it would make the next accepted copy count as refused.
                File.Delete(scope.BadPath);
            }
            else
            {
                // Accepted: the statics now hold a record that writes back to exactly this file (a flipped bit in
                // the library name reads as a file of another build, which we would write under our own name).
                accepted++;
                Assert.True(scr_Shop.skins.Capacity <= SaveCodec.MaxListCapacity);
                Assert.True(SaveCodec.LibraryNameAt(m, out string library));
                Assert.Equal(m, SaveCodec.Encode(scr_Perm.Capture(), library));
                // The next round must start from the sentinel again, or its unchanged check would
                // compare against the record just loaded.
                sentinel.Restore();
                sentinel.AssertUnchanged();
            }
        }
        // Both outcomes must occur often enough, or one branch of the loop would have passed
        // without being tested.
        Assert.True(accepted > 20, $"accepted {accepted}");
        Assert.True(refused > 1000, $"refused {refused}");
    }
}
