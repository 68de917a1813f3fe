using Bench;

namespace Game.Tests;

/// <summary>A few hundred mutated copies of the game's own files through each reader of outside bytes, from a fixed
/// seed (the benchmark's fuzz runs the same cases by the hundred thousand).</summary>
public class ReaderFuzzTests
{
    [Theory]
    [InlineData("save")]
    [InlineData("settings")]
    [InlineData("replay")]
    [InlineData("picture")]
    public void Mutated_files_are_taken_or_refused_never_anything_else(string name)
    {
        using var scope = new SaveTestScope();
        var reader = FuzzReaders.All().Single(r => r.Name == name);
        // The unmutated files are taken: the mutations start from something the reader reads.
        Assert.All(reader.Seeds, seed => Assert.Null(reader.Read(seed)));

        var o = FuzzReaders.Run(reader, 400, seed: 31);

        Assert.True(o.Crashes == 0, o.FirstCrash);
        Assert.True(o.Refused > 0, "no case was refused: the mutations change nothing");
    }
}
