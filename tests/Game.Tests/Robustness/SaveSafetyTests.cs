/*
 * Puts awkward things at the names the game uses for its save, its temporary file and its lock,
 * then runs the game's load and save and checks disk, log and memory afterwards. A test that
 * touches the disk first creates a scope, because that supplies the folder and progress lives in
 * statics of scr_Perm that loads, saves and scene changes share. Most checks come in pairs: what
 * was on disk is unchanged, and the progress in memory is still the newer one. Some tests replace
 * static hooks of SaveFile to count or watch writes, so they depend on no other test running a
 * save meanwhile. The FIFO and device cases need a Unix system with libc.
 */
using System.Runtime.InteropServices;
using Engine.Platform;
using Game;

namespace Game.Tests;

/// <summary>The save on a machine that does not cooperate: names that are not plain files, files held by someone
/// else, a full disk, links planted where the game writes, a second instance, refused files piling up.</summary>
public class SaveSafetyTests
{
    /// <summary>
    /// The list capacity is given because it is stored in the file along with the items. Each call
    /// therefore yields equal bytes, and tests can compare the disk with a fresh call instead of
    /// keeping the first array. The sample's level is 41, the number later asserts look for.
    /// </summary>
    private static byte[] SampleFile() => SaveCodec.Encode(SaveTestScope.Sample(new List<int>(4) { 0, 3 }));

    /// <summary>Runs a call that must not block (a FIFO opened the ordinary way waits for a writer forever).</summary>
    private static T Quick<T>(Func<T> call)
    {
        // The call runs on a pool thread so the test can give up on it. After ten seconds the
        // assert fails, though the stuck thread stays behind. An exception inside the call comes
        // out of Wait wrapped in an AggregateException.
        var task = Task.Run(call);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the call blocked");
        return task.Result;
    }

    /// <summary>
    /// Imported because .NET has no call of its own that makes a FIFO. It returns 0 on success,
    /// which the caller must check since a failure throws nothing.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    /// <summary>
    /// These strings are the case labels of MakeOdd. "held exclusively" has no label there and
    /// lands in the default branch, so a misspelt or new kind would quietly be built as a held
    /// file.
    /// </summary>
    public static TheoryData<string> OddSaves => new() { "fifo", "link to a good save", "link to /dev/zero", "dangling link", "folder", "held exclusively" };

    /// <summary>Builds the odd thing at the save's name; returns what must still be there afterwards.</summary>
    private static IDisposable? MakeOdd(SaveTestScope scope, string kind, string outside)
    {
        switch (kind)
        {
            // 0x1A4 is octal 644, written in hex because C# has no octal literals: the owner may
            // read and write, others may read.
            case "fifo": Assert.Equal(0, mkfifo(scope.SavePath, 0x1A4)); return null;
            case "link to a good save": File.WriteAllBytes(outside, SampleFile()); File.CreateSymbolicLink(scope.SavePath, outside); return null;
            // This device never reaches an end, so a reader that followed the link and read until
            // the end would not return.
            case "link to /dev/zero": File.CreateSymbolicLink(scope.SavePath, "/dev/zero"); return null;
            // Nothing is created at the target, so a write that followed the link would make a new
            // file outside the save folder.
            case "dangling link": File.CreateSymbolicLink(scope.SavePath, outside + ".none"); return null;
            case "folder": Directory.CreateDirectory(scope.SavePath); return null;
            default:
                // Another program has the save open for itself (as root a permission bit would not keep us out).
                File.WriteAllBytes(scope.SavePath, SampleFile());
                // FileShare.None makes another open of the same file fail while this stream lives,
                // within this process too. The caller owns the stream and has to dispose it before
                // reading the file itself.
                return new FileStream(scope.SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
    }

    [Theory, MemberData(nameof(OddSaves))]
    public void A_save_that_cannot_be_read_is_kept_and_never_saved_over(string kind)
    {
        using var scope = new SaveTestScope();
        string outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N"));
        // Declared after the scope so that it is disposed before it: the handle is closed by the
        // time the scope ends.
        using var held = MakeOdd(scope, kind, outside);
        var entryBefore = new FileInfo(scope.SavePath);
        string? linkBefore = entryBefore.LinkTarget;
        // Only the link to a good save has a file at this path. For the other kinds this stays
        // null and the later comparison is skipped.
        byte[]? outsideBefore = File.Exists(outside) ? File.ReadAllBytes(outside) : null;
        // Level 3 differs from the 41 in the sample file, so a load that followed the link, or
        // read the held file, would show in the snapshot.
        SaveTestScope.SetStatics(new Data { i_level = 3, i_money = 70, bl_setVibrate = true, skins = new List<int> { 0 } });
        var before = SaveTestScope.Snapshot.Take();

        Quick(() => { new scr_Perm().Load(); return 0; });
        before.AssertUnchanged();
        // The lambda hands back the error text only when no JSON came out, and null otherwise.
        // NotNull thus checks two things at once: the export refused, and it gave a reason.
        Assert.NotNull(Quick(() => SaveInfo.ToJson(scope.Folder, out string e) == null ? e : null));

        // Progress changes, saving is asked for: nothing on disk may change, the progress stays in memory.
        scr_Perm.i_level = 4;
        Quick(() => { scr_Perm.Save(); return 0; });
        // A load after the refused save must not put level 3 or 41 back over the 4 that exists
        // only in memory.
        Quick(() => { new scr_Perm().Load(); return 0; });
        Assert.Equal(4, scr_Perm.i_level);

        // A new FileInfo is needed because the earlier one may answer from its cached state.
        Assert.Equal(linkBefore, new FileInfo(scope.SavePath).LinkTarget);
        if (outsideBefore != null) Assert.Equal(outsideBefore, File.ReadAllBytes(outside));
        // The hold has to be released first, or reading the file here would fail just as it did
        // for the game. The second dispose at the end of the test does nothing.
        if (kind == "held exclusively") { held!.Dispose(); Assert.Equal(SampleFile(), File.ReadAllBytes(scope.SavePath)); }
        Assert.Empty(Directory.GetFiles(scope.Folder, "*.tmp"));
        // A file that cannot be read is left at its name. Being moved aside under a number is for
        // files that were read and then refused.
        Assert.Empty(SaveFile.BadNumbers(scope.Folder));
        Assert.StartsWith("progress will not be saved: the save file cannot be read", scr_Perm.SaveProblem);
        // Two loads, an export and a save ran above, yet exactly one such error line may be in the
        // log.
        Assert.Single(scope.LogLines, l => l.StartsWith("[error] save ") && l.Contains("could not be read"));
        File.Delete(outside);
    }

    [Theory]
    [InlineData("link to a file")]
    [InlineData("link to /dev/full")]
    [InlineData("dangling link")]
    [InlineData("plain leftover")]
    public void A_planted_temporary_file_is_never_written_through(string kind)
    {
        // The planted entry sits at the very name this process will use for its temporary file, so
        // the save cannot avoid meeting it.
        using var scope = new SaveTestScope();
        string outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "not the game's");
        switch (kind)
        {
            case "link to a file": File.CreateSymbolicLink(scope.TempPath, outside); break;
            // Writes to this device fail with "no space left", so a save that wrote through the
            // link would fail, and reading level 41 back would fail with it.
            case "link to /dev/full": File.CreateSymbolicLink(scope.TempPath, "/dev/full"); break;
            case "dangling link": File.CreateSymbolicLink(scope.TempPath, outside + ".none"); break;
            default: File.WriteAllText(scope.TempPath, "left by a dead process with our id"); break;
        }
        SaveTestScope.SetStatics(SaveTestScope.Sample(new List<int> { 0, 2 }));

        scr_Perm.Save();

        Assert.Equal("not the game's", File.ReadAllText(outside));
        // Renaming a planted link into place would leave a link at the save's name. A regular file
        // shows that a new temporary file was made and that one was renamed.
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(scope.SavePath));
        Assert.Equal(41, scope.ReadBack().i_level);
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(scope.TempPath));
        File.Delete(outside);
    }

    [Fact]
    public void Temporary_name_belongs_to_the_process_and_a_failed_save_leaves_other_ones_alone()
    {
        using var scope = new SaveTestScope();
        // With process id 4321 the name is data2.dat.4321.tmp, so two instances saving into one
        // folder do not write to the same temporary file.
        Assert.EndsWith($"data2.dat.{Environment.ProcessId}.tmp", SaveFile.TempPathIn(scope.Folder));
        string other = Path.Combine(scope.Folder, "data2.dat.1.tmp");
        File.WriteAllText(other, "another instance mid-save");
        SaveTestScope.DiskFull();

        scr_Perm.Save();

        // A failed save may clear up its own temporary file only. Files of other ids are cleared
        // when the folder is claimed, which the next test checks.
        Assert.Equal("another instance mid-save", File.ReadAllText(other));
        Assert.StartsWith("progress could not be saved: No space left on device", scr_Perm.SaveProblem);
    }

    [Fact]
    public void A_second_claim_on_a_folder_is_refused_and_that_instance_does_not_save()
    {
        using var scope = new SaveTestScope();
        File.WriteAllBytes(scope.SavePath, SampleFile());
        // The test itself plays the first instance by holding the lock. This works inside one
        // process because a second attempt is refused there too.
        using var first = SafeFile.TryLock(Path.Combine(scope.Folder, SaveFile.LockName), out string firstError);
        Assert.NotNull(first);
        Assert.Equal("", firstError);
        var problems = new List<string>();
        // The event is static and would keep calling this list after the test, hence the removal
        // in the finally block. Removing by writing problems.Add again works because delegates to
        // the same method of the same object compare equal.
        scr_Perm.SaveProblemFound += problems.Add;
        try
        {
            Assert.Equal("another instance of the game is using this data folder", scr_Perm.ClaimDataFolder());
            new scr_Perm().Load();
            Assert.Equal(41, scr_Perm.i_level); // it still plays on with the progress it found
            scr_Perm.i_level = 42;
            scr_Perm.Save();
            // The second save must neither write nor report again: the list compared below holds
            // one message for the two calls.
            scr_Perm.Save();
            Assert.Equal(SampleFile(), File.ReadAllBytes(scope.SavePath));
            Assert.Equal(["progress will not be saved: another instance of the game is using this data folder"], problems);
        }
        finally { scr_Perm.SaveProblemFound -= problems.Add; }

        // A refused file in a folder another instance has is left for that instance.
        File.WriteAllBytes(scope.SavePath, [1, 2, 3]);
        // The refused saves above left newer progress in memory. Clearing the flag lets this load
        // turn to the file again, so that it meets the three bad bytes.
        scr_Perm.unsaved = false;
        new scr_Perm().Load();
        Assert.Equal([1, 2, 3], File.ReadAllBytes(scope.SavePath));
        Assert.Empty(SaveFile.BadNumbers(scope.Folder));

        // Once the first lets go, the folder can be claimed, and leftovers of dead processes are cleared.
        first!.Dispose();
        // The order matters: the lock is let go, the refusal remembered from the first claim is
        // dropped, and only then is the folder claimed again. The leftover is planted before the
        // claim because the claim does the clearing.
        scr_Perm.ResetSaveState();
        File.WriteAllText(Path.Combine(scope.Folder, "data2.dat.77.tmp"), "dead");
        Assert.Null(scr_Perm.ClaimDataFolder());
        Assert.False(File.Exists(Path.Combine(scope.Folder, "data2.dat.77.tmp")));
        // A null here proves that the claim really holds the lock, not merely that it returned no
        // error.
        Assert.Null(SafeFile.TryLock(Path.Combine(scope.Folder, SaveFile.LockName), out _));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a good save")]
    [InlineData("dangling link")]
    public void A_name_swapped_for_a_non_file_while_the_game_runs_is_never_saved_over(string kind)
    {
        using var scope = new SaveTestScope();
        string outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(scope.SavePath, SampleFile());
        // Unlike the test of unreadable saves, this load succeeds on a plain file. The swap
        // happens afterwards, so the save has to notice it by itself.
        new scr_Perm().Load();
        // The name must be free first, since making a FIFO or a link fails where something already
        // exists.
        File.Delete(scope.SavePath);
        // The returned handle can be ignored because the kinds listed for this test return null.
        MakeOdd(scope, kind, outside);
        string? link = new FileInfo(scope.SavePath).LinkTarget;
        byte[]? outsideBefore = File.Exists(outside) ? File.ReadAllBytes(outside) : null;

        scr_Perm.i_level = 9;
        Quick(() => { scr_Perm.Save(); return 0; });
        // The level changes again so that the second save has something new to write. Otherwise it
        // could be skipped as unchanged progress, and the check for a single message would prove
        // little.
        scr_Perm.i_level = 10;
        Quick(() => { scr_Perm.Save(); return 0; });

        // A rename replaces a link or FIFO with the new file, so a regular file here would mean
        // the entry was saved over.
        Assert.NotEqual(FileKind.Regular, SafeFile.KindOf(scope.SavePath));
        Assert.Equal(link, new FileInfo(scope.SavePath).LinkTarget);
        if (outsideBefore != null) Assert.Equal(outsideBefore, File.ReadAllBytes(outside));
        Assert.Empty(Directory.GetFiles(scope.Folder, "*.tmp"));
        Assert.Contains("not a regular file", scr_Perm.SaveProblem);
        // Told once; the second save is not even tried.
        Assert.Single(scope.LogLines, l => l.Contains("the previous save is kept"));
        Assert.Equal(10, scr_Perm.i_level);
    }

    [Fact]
    public void Lock_file_that_is_a_link_is_refused()
    {
        using var scope = new SaveTestScope();
        string outside = Path.Combine(scope.Folder, "elsewhere");
        File.WriteAllText(outside, "x");
        File.CreateSymbolicLink(Path.Combine(scope.Folder, SaveFile.LockName), outside);
        // The target exists and can be opened, so being a link is the one reason to refuse. The
        // error text confirms that this was the reason.
        Assert.Null(SafeFile.TryLock(Path.Combine(scope.Folder, SaveFile.LockName), out string error));
        Assert.Contains("symbolic link", error);
    }

    // Existing entries (f: file, d: folder), the number the refused file gets, the numbers left afterwards.
    [Theory]
    [InlineData("", "1", "1")]
    [InlineData("f1", "2", "1 2")]
    [InlineData("d1", "2", "1 2")]
    [InlineData("f1 d3", "4", "1 3 4")]
    [InlineData("f1 f2 f3 f4 f5", "6", "2 3 4 5 6")]
    [InlineData("d1 f2 f3 f4 f5 f6", "7", "1 3 4 5 6 7")]  // a folder is never removed
    [InlineData("f9 f40", "41", "40 41")]
    [InlineData("f999999999 f1000000000 f1000000001 f1000000002 f1000000003 f1000000004", "1000000005",
        "1000000001 1000000002 1000000003 1000000004 1000000005")]
    [InlineData("f3 f99999999999999999999999999999", "100000000000000000000000000000", "99999999999999999999999999999 100000000000000000000000000000")]
    [InlineData("f2 f07", "3", "2 3")]  // not a name of ours: left alone
    [InlineData("f2 f1x", "3", "2 3")]  // nor this one
    public void Refused_files_are_numbered_on_and_the_last_few_kept(string existing, string number, string after)
    {
        using var scope = new SaveTestScope();
        // Each word is a kind letter and a number: "d3" makes a folder numbered 3. The empty
        // string gives no entries. For "f1 f2 f3 f4 f5" the refused file becomes 6, one above the
        // highest, and 1 is removed so that five files remain. In the row with d1 the folder stays
        // in addition to the five files 3 to 7.
        foreach (var e in existing.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string p = scope.Bad(e[1..]);
            if (e[0] == 'd') Directory.CreateDirectory(p); else File.WriteAllText(p, e);
        }
        Directory.CreateDirectory(scope.SavePath + ".bad"); // an unnumbered name of an older build stays out of it
        // Three bytes are no valid save record, so the load refuses the file and moves it aside.
        byte[] bad = [1, 2, 3];
        File.WriteAllBytes(scope.SavePath, bad);

        new scr_Perm().Load();

        Assert.Equal(bad, File.ReadAllBytes(scope.Bad(number)));
        // The numbers must sort by value, not as text: in the row with the long run of nines, text
        // order would put the larger number first. That row also goes past the range of a long.
        Assert.Equal(after, string.Join(' ', SaveFile.BadNumbers(scope.Folder).Order()));
        Assert.True(Directory.Exists(scope.SavePath + ".bad"));
        Assert.Contains(scope.LogLines, l => l.Contains($"kept aside as data2.dat.bad.{number}"));
    }

    [Fact]
    public void The_rename_reaches_a_folder_that_can_be_synced()
    {
        using var scope = new SaveTestScope();
        Assert.True(SafeFile.SyncFolder(scope.Folder));
        Assert.False(SafeFile.SyncFolder(Path.Combine(scope.Folder, "none")));

        // A save syncs its folder once the new file stands at its name, and a save with nothing new writes nothing.
        var synced = new List<(string Folder, byte[] AtName)>();
        // The hook reads the save at the moment of the sync, so a sync made before the rename
        // would find no file and throw. It passes the call on, so the result is the real one, and
        // it is put back in the finally block because it is static.
        SaveFile.SyncFolder = f => { synced.Add((f, File.ReadAllBytes(scope.SavePath))); return SafeFile.SyncFolder(f); };
        byte[] bytes = [7, 8, 9];
        try
        {
            Assert.Equal("", SaveFile.Write(scope.Folder, bytes));
            // The same bytes are already at the name, so this call reports success without a write
            // or a sync. The check for a single recorded sync rests on that.
            Assert.Equal("", SaveFile.Write(scope.Folder, bytes));
        }
        finally { SaveFile.SyncFolder = SafeFile.SyncFolder; }
        var (folder, atName) = Assert.Single(synced);
        Assert.Equal(scope.Folder, folder);
        Assert.Equal(bytes, atName);
    }

    // ---- saves of another build ----

    [Theory]
    [InlineData("Game, Version=2.1.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("BasinRush.Mobile, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("Progress")]
    public void A_save_written_by_another_library_with_the_same_shape_reads_back_exactly(string library)
    {
        using var scope = new SaveTestScope();
        var list = new List<int>(8) { 4, 0, 7 };
        // Capacity 8 and version 23 are values that a list rebuilt by adding three items would not
        // have; it would get 4 and 3. They come back only if the reader restores the list's inner
        // state.
        ListVersion.Set(list, 23);
        var written = SaveTestScope.Sample(list);
        byte[] file = SaveCodec.Encode(written, library);
        Assert.True(SaveCodec.LibraryNameAt(file, out string inFile));
        Assert.Equal(library, inFile);
        File.WriteAllBytes(scope.SavePath, file);

        new scr_Perm().Load();

        var now = scr_Perm.Capture();
        Assert.Equivalent(written, now, strict: true);
        Assert.Equal([4, 0, 7], now.skins);
        Assert.Equal(8, now.skins!.Capacity);
        Assert.Equal(23, ListVersion.Get(now.skins));
        // Encoding what was loaded under the same library name must give the same bytes, which
        // also covers details the comparisons above might miss.
        Assert.Equal(file, SaveCodec.Encode(now, library));
        Assert.Empty(SaveFile.BadNumbers(scope.Folder));

        // Saved again, the file carries our own library name and is otherwise the same record.
        scr_Perm.Save();
        Assert.Equal(SaveCodec.Encode(written), File.ReadAllBytes(scope.SavePath));
    }

    /// <summary>A class record "class" of a library with the given members (skins as a null list), written record
    /// by record the way the format lays them out; every value zero or false.</summary>
    private static byte[] Record(string cls, string library, (string Name, string Kind)[] members)
    {
        // The layout goes over the members several times in the same order: names, kinds, type
        // details, values. Position alone links a value to its name. The count comes from the
        // array, so an added or missing member still gives a well-formed record with a different
        // shape.
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new System.Text.UTF8Encoding(false), leaveOpen: true))
        {
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            // The 2 written here is the library's id. It comes again after the member types, where
            // it ties the class to this library name.
            w.Write((byte)12); w.Write(2); w.Write(library);
            w.Write((byte)5); w.Write(1); w.Write(cls); w.Write(members.Length);
            foreach (var m in members) w.Write(m.Name);
            foreach (var m in members) w.Write(m.Kind == "list" ? (byte)3 : (byte)0);
            foreach (var m in members)
            {
                // The list member carries its type name at this point, the simple ones a single
                // byte, so the length of this section depends on the kinds.
                if (m.Kind == "list") w.Write(SaveCodec.ListTypeName);
                else w.Write(m.Kind switch { "bool" => (byte)1, "int" => (byte)8, _ => (byte)9 });
            }
            w.Write(2);
            foreach (var m in members)
            {
                // The overload decides the width: a bool takes one byte, 0 four and 0L eight. A
                // null list is one marker byte with nothing after it.
                switch (m.Kind)
                {
                    case "list": w.Write((byte)10); break;
                    case "bool": w.Write(false); break;
                    case "int": w.Write(0); break;
                    default: w.Write(0L); break;
                }
            }
            w.Write((byte)11);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Names and their order come from the codec, while the kinds are listed here. A new member
    /// that is not an int must be added to this expression, or it is written as one.
    /// </summary>
    private static (string, string)[] OurShape() =>
        SaveCodec.MemberNames.Select(n => (n, n == "skins" ? "list" : n is "max" or "bl_setVibrate" or "pushnotstart" or "accept" ? "bool" : "int")).ToArray();

    [Fact]
    public void The_record_writer_of_these_tests_writes_what_the_game_writes()
    {
        // Guards the refusal tests below. If Record wrote something malformed, the game would
        // refuse it for that reason and those tests would pass without testing the shape.
        var d = new Data();
        Assert.Equal(SaveCodec.Encode(d, "Other"), Record("Data", "Other", OurShape()));
    }

    public static TheoryData<string> OtherShapes => new()
    {
        "class in a namespace", "class of another name", "extra member", "missing member", "members swapped", "int stored as Int64", "bool stored as Int32",
    };

    [Theory, MemberData(nameof(OtherShapes))]
    public void A_save_of_another_library_with_another_shape_is_refused(string shape)
    {
        using var scope = new SaveTestScope();
        var m = OurShape().ToList();
        string cls = "Data";
        // The indexes rely on the order of SaveCodec.MemberNames: entry 0 has to be an int and
        // entry 4 a bool, or the last two cases would leave the shape as it was. "bool stored as
        // Int32" is the default branch.
        switch (shape)
        {
            case "class in a namespace": cls = "Game.Data"; break;
            case "class of another name": cls = "Data2"; break;
            case "extra member": m.Add(("i_extra", "int")); break;
            case "missing member": m.RemoveAt(m.Count - 1); break;
            case "members swapped": (m[1], m[2]) = (m[2], m[1]); break;
            case "int stored as Int64": m[0] = (m[0].Item1, "long"); break;
            default: m[4] = (m[4].Item1, "int"); break;
        }
        byte[] file = Record(cls, "Other, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", m.ToArray());
        File.WriteAllBytes(scope.SavePath, file);
        // The record holds only zeros, false and a null list, so level 5 and a non-null list
        // reveal a load that took over even part of it.
        SaveTestScope.SetStatics(new Data { i_level = 5, skins = new List<int>() });
        var before = SaveTestScope.Snapshot.Take();

        new scr_Perm().Load();

        before.AssertUnchanged();
        Assert.Equal(file, File.ReadAllBytes(scope.Bad(1)));
        Assert.Single(scope.LogLines, l => l.Contains("refused"));
    }

    // ---- values the game cannot wrap ----

    [Theory]
    [InlineData(0, 50, 50)]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(-5, 3, -2)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Sums_stop_at_the_ends_of_the_range(int a, int b, int sum) => Assert.Equal(sum, Saturating.Add(a, b));

    // ---- the game scene around it ----

    [Fact]
    public void A_won_level_survives_scene_loads_while_every_save_fails()
    {
        using var s = GameTestScope.AtLevel(6);
        scr_Perm.i_gems = 100;
        byte[] onDisk = File.ReadAllBytes(s.Save.SavePath);
        // Kept to recognise the scene change: the restart is complete enough once the world holds
        // a scr_Perm object other than this one.
        var holder = s.World.FindFirst<scr_Perm>();
        // The disk fails only from here on, after the scope has started the scene and the bytes on
        // disk have been noted.
        SaveTestScope.DiskFull();

        scr_Perm.i_level = 7; // the last basin has advanced it
        scr_Game.won = true;
        scr_Game.End(true);
        int gems = scr_Perm.i_gems;
        Assert.True(gems > 100);
        Assert.NotNull(s.World.FindFirst<SaveNotice>()); // the player is told, on screen
        s.Game.GameRestart();
        Assert.True(s.Runner.RunUntil(() => s.World.FindFirst<scr_Perm>() is { } h && h != holder, 600));
        s.Frames(30);

        // The new scene's load had a readable file with level 6 before it. Staying at 7 shows that
        // unsaved progress wins over an older file.
        Assert.Equal(7, scr_Perm.i_level);
        Assert.Equal(gems, scr_Perm.i_gems);
        Assert.Equal(onDisk, File.ReadAllBytes(s.Save.SavePath));
        Assert.Null(s.World.FindFirst<SaveNotice>()); // once per process, not at every load

        // The disk has room again: the next save writes the newer progress, and loads read the file again.
        SaveTestScope.DiskRecovers();
        scr_Perm.Save();
        Assert.Equal(7, s.Save.ReadBack().i_level);
        Assert.Equal(gems, s.Save.ReadBackGems());
        Assert.False(scr_Perm.unsaved);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    public void A_save_with_a_level_out_of_range_starts_the_scene_at_the_current_level(int level)
    {
        using var s = GameTestScope.AtLevel(2);
        // The other values are ordinary, so the level is what gets the whole file refused, and the
        // 9 is not taken over either.
        byte[] bad = SaveCodec.Encode(new Data { i_level = level, i_money = 9, bl_setVibrate = true, skins = new List<int>() });
        File.WriteAllBytes(s.Save.SavePath, bad);

        s.Runner.LoadScene(0); // hooks rethrow here, so a half-built level fails the test
        s.Frames(30);

        Assert.Equal(2, scr_Perm.i_level);
        // The stage count must follow from the level that was kept, not from the refused one.
        Assert.Equal(scr_Perm.StageCountFor(2), scr_Perm.i_stages);
        Assert.Equal(bad, File.ReadAllBytes(s.Save.Bad(1)));
    }

    [Fact]
    public void Gems_near_the_top_stop_there_after_a_win_and_load_back()
    {
        using var s = new GameTestScope();
        // Leaves room for 10 more gems. The win awards more than that, so a plain addition would
        // wrap to a negative number.
        scr_Perm.i_gems = int.MaxValue - 10;
        scr_Game.won = true;
        scr_Game.End(true);
        Assert.Equal(int.MaxValue, scr_Perm.i_gems);
        Assert.Equal(int.MaxValue, s.Save.ReadBackGems());
        s.Frames(60 * 4); // the count-up on the win screen
        // The shown number is counted up separately over the frames, so it needs its own check
        // that it stops at the top.
        Assert.Equal(int.MaxValue, scr_Game.i_shownGems);
    }

    /// <summary>
    /// The bool says whether the second write has to touch the disk. "nothing" matches no case in
    /// the switch, so the file stays as the first write left it.
    /// </summary>
    public static TheoryData<string, bool> Between => new()
    {
        { "nothing", false },
        { "the file deleted", true },
        { "the file overwritten, same size", true },
    };

    [Theory, MemberData(nameof(Between))]
    public void Saving_unchanged_progress_writes_nothing_unless_the_file_changed_since(string between, bool written)
    {
        using var scope = new SaveTestScope();
        byte[] bytes = SampleFile();
        Assert.Equal("", SaveFile.Write(scope.Folder, bytes));
        switch (between)
        {
            case "the file deleted": File.Delete(scope.SavePath); break;
            // The length stays equal, so a comparison of sizes alone would take the file for
            // unchanged and leave the zeros there.
            case "the file overwritten, same size": File.WriteAllBytes(scope.SavePath, new byte[bytes.Length]); break;
        }
        int opened = 0;
        // Installed after the first write, so only later ones count. A write that is skipped never
        // opens a temporary file, which makes the count a direct measure.
        SaveFile.OpenTemp = path => { opened++; return SafeFile.CreateNew(path); };

        Assert.Equal("", SaveFile.Write(scope.Folder, bytes));

        Assert.Equal(written ? 1 : 0, opened);
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(scope.SavePath));
        Assert.Equal(bytes, File.ReadAllBytes(scope.SavePath));
        // Other bytes are always written, and so are the read ones once they differ from what is asked.
        byte[] other = SaveCodec.Encode(SaveTestScope.Sample(new List<int>(4) { 0, 5 }));
        Assert.Equal("", SaveFile.Write(scope.Folder, other));
        Assert.Equal(other, File.ReadAllBytes(scope.SavePath));
    }

    [Fact]
    public void A_level_start_over_a_save_just_read_writes_nothing()
    {
        using var scope = new SaveTestScope();
        File.WriteAllBytes(scope.SavePath, SaveCodec.Encode(new Data { i_level = 2, i_money = 40, bl_setVibrate = true, skins = new List<int> { 0 } }));
        // The time stamp backs up the counter: it would also reveal a write that did not go
        // through OpenTemp.
        var changed = File.GetLastWriteTimeUtc(scope.SavePath);
        new scr_Perm().Load();
        int opened = 0;
        SaveFile.OpenTemp = path => { opened++; return SafeFile.CreateNew(path); };

        scr_Perm.Save(); // as the level start does, nothing changed
        Assert.Equal((0, changed), (opened, File.GetLastWriteTimeUtc(scope.SavePath)));

        scr_Perm.i_gems += 5;
        scr_Perm.Save();
        // The 40 stored as i_money loads into i_gems, and adding 5 gives 45. The single open
        // belongs to this save, as the earlier one made none.
        Assert.Equal((1, 45), (opened, scope.ReadBackGems()));
    }
}
