/*
 * Checks SaveInfo.ToJson, which turns the save in a folder into JSON text or returns null with an
 * error message. The good cases first write a save through SaveTestScope and scr_Perm.Save, then
 * parse the text; the failing cases leave the folder empty or put damaged bytes there.
 */
using System.Text.Json;
using Game;

namespace Game.Tests;

public class SaveInfoTests
{
    [Fact]
    public void Save_of_a_folder_becomes_one_json_object_of_the_members()
    {
        using var scope = new SaveTestScope();
        // Capacity 8 with two items: the JSON must list the two items and not the spare slots.
        SaveTestScope.SetStatics(SaveTestScope.Sample(new List<int>(8) { 0, 4 }));
        scr_Perm.Save();

        string? json = SaveInfo.ToJson(scope.Folder, out string error);

        Assert.Equal("", error);
        using var doc = JsonDocument.Parse(json!);
        var root = doc.RootElement;
        // The sequence comparison also fixes the order of the properties to that of
        // SaveCodec.MemberNames.
        Assert.Equal(SaveCodec.MemberNames, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(41, root.GetProperty("i_level").GetInt32());
        Assert.Equal(98765, root.GetProperty("i_best").GetInt32());
        Assert.Equal(1234, root.GetProperty("i_money").GetInt32());
        Assert.True(root.GetProperty("max").GetBoolean());
        Assert.False(root.GetProperty("bl_setVibrate").GetBoolean());
        Assert.Equal(new[] { 0, 4 }, root.GetProperty("skins").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(17, root.GetProperty("upGratedIndex").GetInt32());
    }

    [Fact]
    public void Null_list_is_json_null()
    {
        using var scope = new SaveTestScope();
        SaveTestScope.SetStatics(SaveTestScope.Sample(null));
        scr_Perm.Save();

        using var doc = JsonDocument.Parse(SaveInfo.ToJson(scope.Folder, out _)!);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("skins").ValueKind);
    }

    [Theory]
    [InlineData(false, "no save file")]
    [InlineData(true, "damaged save file")]
    public void Missing_or_damaged_save_is_a_one_line_error_and_the_file_stays(bool present, string start)
    {
        using var scope = new SaveTestScope();
        // Six bytes end inside the header, which alone takes 17 bytes in a full save.
        byte[] bad = [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF];
        if (present) File.WriteAllBytes(scope.SavePath, bad);

        string? json = SaveInfo.ToJson(scope.Folder, out string error);

        Assert.Null(json);
        Assert.StartsWith(start, error);
        Assert.DoesNotContain('\n', error);
        if (present) Assert.Equal(bad, File.ReadAllBytes(scope.SavePath));
        // Reporting on a damaged save must not move it aside, so the file keeps both its path and
        // its bytes.
        Assert.False(File.Exists(scope.BadPath));
    }
}
