/*
 * Checks where EndlessLevelFiles.Keep writes a generated level and which file modes it sets, on a
 * fresh data folder and with a symbolic link in place of the file or its folder. Each case works
 * under its own temporary root, where a second folder holds a file that must come through
 * unchanged.
 */
using Slingclimb.Levels;

namespace Slingclimb.Tests;

/// <summary>The generated levels a player is offered are kept in the data folder, and only there.</summary>
public sealed class EndlessLevelFileTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("slingclimb-endless-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("fresh")]
    [InlineData("file is a link")]
    [InlineData("folder is a link")]
    public void A_kept_level_stays_in_the_data_folder_for_the_user_alone_and_no_link_is_written_through(string setUp)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("file modes and links as Linux has them");
            return;
        }
        string data = Path.Combine(root, "share"), elsewhere = Path.Combine(root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string theirs = Path.Combine(elsewhere, "notes.txt");
        File.WriteAllText(theirs, "theirs");
        // This has to match the path Keep builds, because the links are put there before the call.
        string levels = Path.Combine(data, "Slingclimb", "levels"), file = Path.Combine(levels, LevelGenerator.FileName(100));
        if (setUp == "folder is a link")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(levels)!);
            Directory.CreateSymbolicLink(levels, elsewhere);
        }
        if (setUp == "file is a link")
        {
            Directory.CreateDirectory(levels);
            File.CreateSymbolicLink(file, theirs);
        }

        // Only this lookup is redirected; the process environment, which other tests share, stays
        // as it is.
        EndlessLevelFiles.Keep("{ \"title\": \"Endless 100\" }", 100, name => name == "XDG_DATA_HOME" ? data : Environment.GetEnvironmentVariable(name));

        Assert.Equal("theirs", File.ReadAllText(theirs));
        Assert.Equal(new[] { theirs }, Directory.GetFiles(elsewhere));
        // Nothing was written in this case, so there is no file to look at.
        if (setUp == "folder is a link") return;
        // A null LinkTarget means a regular file: the link was replaced, not followed.
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal("{ \"title\": \"Endless 100\" }", File.ReadAllText(file));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // In the other case the test made the folders itself, so their modes say nothing about
        // Keep.
        if (setUp == "fresh")
            foreach (var dir in new[] { data, Path.Combine(data, "Slingclimb"), levels })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
    }
}
