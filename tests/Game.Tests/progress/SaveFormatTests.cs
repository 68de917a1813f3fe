/*
 * Pins the byte layout of the save and its round trip through the game's static state. Each test
 * opens a SaveTestScope, puts values in the statics with SetStatics and lets scr_Perm.Save write
 * them to the scope's path. It then compares raw bytes, or overwrites the statics and loads
 * through a scr_Perm. Because that state is static, the order set, save, overwrite, load, assert
 * matters. ListVersion reads and sets a list's change counter, which is stored next to its items
 * and its capacity.
 */
using System.Text;
using Engine.Core;

namespace Game.Tests;

public class SaveFormatTests
{
    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);
    /// <summary>
    /// Flattens a mix of byte arrays and plain numbers: arrays are spliced in whole, and any other
    /// value becomes one byte through Convert.ToByte, which throws above 255. A four-byte integer
    /// therefore has to be passed as an array, while a bare 59 gives a single length byte.
    /// </summary>
    private static byte[] Concat(params object[] parts)
    {
        var all = new List<byte>();
        foreach (var p in parts)
        {
            if (p is byte[] b) all.AddRange(b);
            else all.Add(Convert.ToByte(p));
        }
        return all.ToArray();
    }

    [Fact]
    public void Known_record_is_written_byte_for_byte()
    {
        using var scope = new SaveTestScope();
        // Capacity 4 with two items makes the unused slots visible in the file: _size is 2, but
        // the array record holds four Int32 values, 16 bytes, the last eight of them zero.
        var skins = new List<int>(4) { 0, 3 };
        // Set after the two adds, since each Add also raises the counter; adding an item below
        // this line would change the expected _version.
        ListVersion.Set(skins, 5);
        SaveTestScope.SetStatics(new Data
        {
            i_level = 7, i_best = 1234, i_money = 300, index = 2, max = false, i_selectedSkin = 3,
            bl_setVibrate = true, skins = skins, pushnotstart = false, accept = true, upGratedIndex = 258,
        });

        scr_Perm.Save();

        // Integers are little-endian, and strings carry their length in front, which takes one
        // byte as long as it is below 128. Objects are not nested: skins is a reference to object
        // 3, whose record follows the last Data member, and _items in turn refers to object 4
        // after that. A new or reordered member must change the names, the binary types, the
        // additional infos and the values together.
        byte[] expected = Concat(
            // SerializationHeader: record 0, root id 1, header id -1, version 1.0
            0x00, new byte[] { 1, 0, 0, 0 }, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, new byte[] { 1, 0, 0, 0 }, new byte[] { 0, 0, 0, 0 },
            // BinaryLibrary: record 12, library id 2, name of 59 characters
            0x0C, new byte[] { 2, 0, 0, 0 }, 59, Ascii("Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"),
            // ClassWithMembersAndTypes: record 5, object id 1, "Data", 11 members
            0x05, new byte[] { 1, 0, 0, 0 }, 4, Ascii("Data"), new byte[] { 11, 0, 0, 0 },
            7, Ascii("i_level"), 6, Ascii("i_best"), 7, Ascii("i_money"), 5, Ascii("index"), 3, Ascii("max"),
            14, Ascii("i_selectedSkin"), 13, Ascii("bl_setVibrate"), 5, Ascii("skins"), 12, Ascii("pushnotstart"),
            6, Ascii("accept"), 13, Ascii("upGratedIndex"),
            //   binary types: ten primitives, skins (8th) a system class
            new byte[] { 0, 0, 0, 0, 0, 0, 0, 3, 0, 0, 0 },
            //   additional infos: Int32 = 8, Boolean = 1, the list's type name (126 characters)
            8, 8, 8, 8, 1, 8, 1,
            126, Ascii("System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]"),
            1, 1, 8,
            //   library id 2
            new byte[] { 2, 0, 0, 0 },
            // member values
            new byte[] { 7, 0, 0, 0 },          // i_level 7
            new byte[] { 0xD2, 0x04, 0, 0 },    // i_best 1234 = 0x4D2
            new byte[] { 0x2C, 0x01, 0, 0 },    // i_money 300 = 0x12C
            new byte[] { 2, 0, 0, 0 },          // index 2
            0,                                  // max false
            new byte[] { 3, 0, 0, 0 },          // i_selectedSkin 3
            1,                                  // bl_setVibrate true
            0x09, new byte[] { 3, 0, 0, 0 },    // skins: MemberReference to object 3
            0,                                  // pushnotstart false
            1,                                  // accept true
            new byte[] { 2, 1, 0, 0 },          // upGratedIndex 258 = 0x102
            // SystemClassWithMembersAndTypes: record 4, object id 3, the list type, 3 members
            0x04, new byte[] { 3, 0, 0, 0 },
            126, Ascii("System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]"),
            new byte[] { 3, 0, 0, 0 }, 6, Ascii("_items"), 5, Ascii("_size"), 8, Ascii("_version"),
            7, 0, 0,                            //   primitive array, primitive, primitive
            8, 8, 8,                            //   all of Int32
            0x09, new byte[] { 4, 0, 0, 0 },    //   _items: MemberReference to object 4
            new byte[] { 2, 0, 0, 0 },          //   _size 2
            new byte[] { 5, 0, 0, 0 },          //   _version 5
            // ArraySinglePrimitive: record 15, object id 4, length 4 (the capacity), Int32
            0x0F, new byte[] { 4, 0, 0, 0 }, new byte[] { 4, 0, 0, 0 }, 8,
            new byte[] { 0, 0, 0, 0, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
            // MessageEnd
            0x0B);

        Assert.Equal(expected, File.ReadAllBytes(scope.SavePath));
    }

    /// <summary>
    /// The strings select a case in MakeList. A name without a case of its own falls through to the
    /// default branch, which is how "wrapped counter" is built.
    /// </summary>
    public static TheoryData<string> Lists => new() { "fresh", "partly filled", "grown", "cleared", "wrapped counter" };

    /// <summary>
    /// Builds lists whose capacity, count and counter differ from one another. Nine adds grow the
    /// capacity through 4 and 8 to 16; five adds and a Clear leave capacity 8 with count 0;
    /// int.MinValue is what the counter becomes one step after int.MaxValue.
    /// </summary>
    private static List<int> MakeList(string kind)
    {
        switch (kind)
        {
            case "fresh": return new List<int>();
            case "partly filled": { var l = new List<int>(10) { 0, 4, 2 }; ListVersion.Set(l, 41); return l; }
            case "grown": { var l = new List<int>(); for (int i = 0; i < 9; i++) l.Add(i * 3); return l; } // capacity 16
            case "cleared": { var l = new List<int> { 0, 1, 2, 3, 4 }; l.Clear(); return l; }
            default: { var l = new List<int> { 0, 7 }; ListVersion.Set(l, int.MinValue); return l; }
        }
    }

    [Theory, MemberData(nameof(Lists))]
    public void Save_then_load_reproduces_every_member_and_the_list_shape(string kind)
    {
        using var scope = new SaveTestScope();
        var list = MakeList(kind);
        // Capacity, counter and items are recorded before saving, so the later checks do not
        // depend on the original list staying untouched.
        int capacity = list.Capacity, version = ListVersion.Get(list);
        int[] items = list.ToArray();
        var written = SaveTestScope.Sample(list);
        SaveTestScope.SetStatics(written);
        scr_Perm.Save();
        byte[] firstBytes = File.ReadAllBytes(scope.SavePath);
        Assert.False(File.Exists(scope.TempPath));

        // Anything else in the statics, then back from the file.
        var other = new List<int> { 99 };
        // These values differ from the sample, so a Load that did nothing would fail the
        // comparisons below.
        SaveTestScope.SetStatics(new Data { skins = other, bl_setVibrate = true });
        new scr_Perm().Load();

        var loaded = scr_Perm.Capture();
        // Equivalent compares collections without regard to order and says nothing of capacity or
        // counter, which is why the list gets its own checks below.
        Assert.Equivalent(written, loaded, strict: true);
        // Load installs a list of its own instead of refilling the one that was in place.
        Assert.NotSame(other, scr_Shop.skins);
        Assert.Equal(items, scr_Shop.skins);
        Assert.Equal(capacity, scr_Shop.skins.Capacity);
        Assert.Equal(version, ListVersion.Get(scr_Shop.skins));

        // Saving again what was loaded gives the same file.
        scr_Perm.Save();
        Assert.Equal(firstBytes, File.ReadAllBytes(scope.SavePath));
        Assert.Empty(scope.LogLines);
    }

    /// <summary>
    /// The stored counter is 10, so the loaded list must go on from there: one Add makes it 11, and
    /// the second save and load must bring back 11, not a count started afresh.
    /// </summary>
    [Fact]
    public void Change_counter_follows_the_list_after_load()
    {
        using var scope = new SaveTestScope();
        var list = new List<int>(4) { 0 };
        ListVersion.Set(list, 10);
        SaveTestScope.SetStatics(SaveTestScope.Sample(list));
        scr_Perm.Save();
        new scr_Perm().Load();

        scr_Shop.skins.Add(3);   // a purchase
        scr_Perm.Save();
        new scr_Perm().Load();

        Assert.Equal(new[] { 0, 3 }, scr_Shop.skins);
        Assert.Equal(11, ListVersion.Get(scr_Shop.skins));
    }

    /// <summary>
    /// A null list in the save is valid data: the other members are loaded, while the list already
    /// in the shop stays as the same object with its items and capacity.
    /// </summary>
    [Fact]
    public void Stored_null_list_keeps_the_current_list()
    {
        using var scope = new SaveTestScope();
        var stored = SaveTestScope.Sample(null);
        SaveTestScope.SetStatics(stored);
        scr_Perm.Save();

        var current = new List<int>(6) { 0, 2 };
        SaveTestScope.SetStatics(new Data { skins = current });
        new scr_Perm().Load();

        Assert.Same(current, scr_Shop.skins);
        Assert.Equal(new[] { 0, 2 }, current);
        Assert.Equal(6, current.Capacity);
        var loaded = scr_Perm.Capture();
        // The current list was kept, so Capture returns it; clearing the reference in the captured
        // Data lets the remaining members be compared with what was stored.
        loaded.skins = null;
        Assert.Equivalent(stored, loaded, strict: true);
        Assert.False(File.Exists(scope.BadPath));
    }

    /// <summary>
    /// Load without a file must change no static, write no log line and leave the folder empty, so
    /// no save, temporary or set-aside file appears.
    /// </summary>
    [Fact]
    public void First_run_without_a_file_keeps_the_initial_values()
    {
        using var scope = new SaveTestScope();
        var initialList = new List<int>();
        SaveTestScope.SetStatics(new Data { bl_setVibrate = true, skins = initialList });
        var before = SaveTestScope.Snapshot.Take();

        new scr_Perm().Load();

        before.AssertUnchanged();
        Assert.Empty(Directory.GetFileSystemEntries(scope.Folder));
        Assert.Empty(scope.LogLines);
    }

    [Fact]
    public void A_holder_created_in_the_scene_reloads_the_save()
    {
        using var scope = new SaveTestScope();
        SaveTestScope.SetStatics(SaveTestScope.Sample(new List<int> { 0, 1 }));
        scr_Perm.Save();
        // Overwritten before the component exists, so level 41 and the items 0 and 1 can come only
        // from the file.
        SaveTestScope.SetStatics(new Data { skins = new List<int>() });

        var world = new World { RethrowHookExceptions = true };
        using var current = world.Enter();
        // No Load is called here: adding the component inside the entered world has to trigger it.
        world.Wire(() => new SceneObject("Perm").AddComponent<scr_Perm>());
        Assert.Equal(41, scr_Perm.i_level);
        Assert.Equal(new[] { 0, 1 }, scr_Shop.skins);
        Assert.Equal(60, Engine.Platform.Application.TargetFrameRate);
        Assert.Equal(0, Engine.Platform.Application.VSyncCount);
    }
}
