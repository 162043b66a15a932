using System.Text;
using Brisvane.Modules;
using Slingclimb.Editing;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tests;

/// <summary>Slingclimb's levels as the editor reads and writes them: every level file comes back as the same level, in a file that reads well.</summary>
public class LevelEditFormatTests
{
    private static readonly LevelEditFormat Format = LevelEditFormat.For(HeadlessGame.Rules);

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    private static string Describe(LevelDefinition d) => string.Join(" | ",
        d.Title, d.End, string.Join(",", d.Wall), string.Join(",", d.Holds), string.Join(",", d.Platforms), string.Join(",", d.Jetpacks),
        string.Join(",", d.Stars), string.Join(",", d.Ranking), d.Theme);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_level_file_reads_without_a_loss_and_is_written_back_as_the_same_level(string name)
    {
        string path = Path.Combine(LevelLibrary.DefaultFolder, name);
        var original = LevelLibrary.LoadFile(path, HeadlessGame.Rules)!;
        var doc = new EditDocument(Format, name);
        Assert.True(doc.Load(File.ReadAllBytes(path), out string? problem), problem);
        Assert.Empty(doc.Notes);
        Assert.Empty(doc.Problems);

        string written = Encoding.UTF8.GetString(doc.Json.Span);
        var back = LevelFile.Parse(written, name, HeadlessGame.Rules, out string? error);
        Assert.Null(error);
        Assert.Equal(Describe(original), Describe(back!));
        // The files were written the way the editor writes them: opened and saved unchanged, a file stays the same file.
        Assert.Equal(File.ReadAllText(path), written);
        Assert.False(doc.Dirty);
    }
}
