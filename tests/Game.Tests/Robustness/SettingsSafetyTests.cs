using System.Runtime.InteropServices;
using Engine.Platform;
using Game;

namespace Game.Tests;

/// <summary>settings.json with bytes the JSON reader chokes on, and names that are not plain files.</summary>
public class SettingsSafetyTests
{
    private static string PathIn(SaveTestScope s) => Path.Combine(s.Folder, Settings.FileName);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    // Bytes that are not UTF-8 in a name or a value, a lone surrogate escape, a number too long for a float.
    [Theory]
    [InlineData("7b22ff223a317d")]                       // {"\xff":1}
    [InlineData("7b226d75c074223a747275657d")]           // a broken two-byte sequence in a name
    [InlineData("7b22ed a0 80223a317d")]                 // an encoded surrogate in a name
    [InlineData("7b225c7564383030223a317d")]             // {"\ud800":1}
    [InlineData("7b226d757465223aff7d")]                 // {"mute":\xff}
    public void Bytes_the_reader_throws_on_give_the_defaults_and_the_file_is_replaced(string hex)
    {
        using var s = new SaveTestScope();
        Settings.ResetStatics();
        File.WriteAllBytes(PathIn(s), Convert.FromHexString(hex.Replace(" ", "")));

        Assert.Equal(new SettingsData(), Settings.Load(s.Folder));

        Assert.Single(s.LogLines, l => l.Contains("settings") && l.Contains("default"));
        Assert.Equal(new SettingsData(), Settings.Parse(File.ReadAllBytes(PathIn(s))).Data);
    }

    // "held exclusively" stands for a file this user may not read: as root a permission bit would not keep us out.
    public static TheoryData<string> Unreadable => new() { "link", "dangling link", "fifo", "folder", "held exclusively" };

    /// <summary>Puts the odd thing at the name; a file held open is returned to be let go at the end.</summary>
    private static IDisposable? Make(string kind, string path, string outside)
    {
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(path, outside); return null;
            case "dangling link": File.CreateSymbolicLink(path, outside + ".none"); return null;
            case "fifo": Assert.Equal(0, mkfifo(path, 0x1A4)); return null;
            case "folder": Directory.CreateDirectory(path); return null;
            default:
                File.Copy(outside, path);
                return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
    }

    [Theory, MemberData(nameof(Unreadable))]
    public void A_settings_name_that_cannot_be_read_is_left_alone_and_not_written_in_the_run(string kind)
    {
        using var s = new SaveTestScope();
        Settings.ResetStatics();
        string outside = Path.Combine(s.Folder, "elsewhere.json");
        byte[] theirs = Settings.ToJsonBytes(new SettingsData { MusicVolume = 0.2f, Mute = true }, indented: true);
        File.WriteAllBytes(outside, theirs);
        var held = Make(kind, PathIn(s), outside);
        var kindBefore = SafeFile.KindOf(PathIn(s));
        string? link = new FileInfo(PathIn(s)).LinkTarget;

        Assert.Equal(new SettingsData(), Settings.Load(s.Folder));
        Settings.Change(x => x with { Mute = true });
        Settings.SetHintSeen();

        Assert.True(Settings.Current.Mute, "the change lasts for the run");
        held?.Dispose();
        Assert.Equal(kindBefore, SafeFile.KindOf(PathIn(s)));
        Assert.Equal(link, new FileInfo(PathIn(s)).LinkTarget);
        if (held != null) Assert.Equal(theirs, File.ReadAllBytes(PathIn(s)));
        Assert.Equal(theirs, File.ReadAllBytes(outside));
        Assert.Empty(Directory.GetFiles(s.Folder, "*.tmp"));
        Assert.Single(s.LogLines, l => l.Contains("settings"));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public void A_non_file_swapped_in_while_the_game_runs_is_not_renamed_over(string kind)
    {
        using var s = new SaveTestScope();
        Settings.ResetStatics();
        string outside = Path.Combine(s.Folder, "elsewhere.json");
        File.WriteAllText(outside, "theirs");
        Settings.Load(s.Folder);
        Settings.Change(x => x with { Mute = true });
        File.Delete(PathIn(s));
        Make(kind, PathIn(s), outside);

        Settings.Change(x => x with { MusicVolume = 0.1f });
        Settings.Change(x => x with { MusicVolume = 0.2f });

        Assert.NotEqual(FileKind.Regular, SafeFile.KindOf(PathIn(s)));
        Assert.Equal("theirs", File.ReadAllText(outside));
        Assert.Empty(Directory.GetFiles(s.Folder, "*.tmp"));
        Assert.Single(s.LogLines, l => l.Contains("cannot write"));
        Assert.Null(Settings.Folder);
    }
}
