/*
 * Tests how a per-game data folder is chosen from environment variables and then created. ForGame
 * works out a path or a reason why there is none, and TryCreate makes the folder and reports
 * failure by returning false with Problem set. Env replaces the real environment, so results do
 * not depend on the machine's own variables, and real folders are made under a temporary home that
 * Dispose deletes.
 */
namespace Brisvane.Engine.Tests.Hosting;

public sealed class UserDataDirectoryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("home-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Returns a lookup that knows two names and answers null for others, the same answer as for an
    /// unset variable.
    /// </summary>
    private static Func<string, string?> Env(string? home, string? xdg = null) => name => name switch
    {
        "HOME" => home,
        "XDG_DATA_HOME" => xdg,
        _ => null,
    };

    [Theory]
    [InlineData(null, "HOME is not set")]
    [InlineData("", "HOME is not set")]
    [InlineData("relative/home", "not an absolute path")]
    public void Without_a_usable_home_there_is_no_folder_and_no_fallback(string? home, string why)
    {
        var data = UserDataDirectory.ForGame("Game", Env(home));
        Assert.Null(data.Path);
        Assert.Null(data.FilePath("x"));
        Assert.Contains(why, data.Problem);
        Assert.False(data.TryCreate());
    }

    [Fact]
    public void The_folder_is_made_under_the_data_home_for_the_user_alone_and_the_name_kept_to_safe_characters()
    {
        if (OperatingSystem.IsWindows()) return;
        // Dots, the slash, the space and the exclamation mark are dropped, so the name cannot lead
        // out of the data folder: "../Sling climb!" becomes "Slingclimb".
        var data = UserDataDirectory.ForGame("../Sling climb!", Env(dir));
        Assert.Equal(Path.Combine(dir, ".local", "share", "Slingclimb"), data.Path);
        Assert.True(data.TryCreate());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data.Path!));

        // An absolute XDG_DATA_HOME takes the place of .local/share under the home; a relative one
        // is ignored and the home is used again.
        var xdg = UserDataDirectory.ForGame("Game", Env(dir, Path.Combine(dir, "xdg")));
        Assert.Equal(Path.Combine(dir, "xdg", "Game"), xdg.Path);
        Assert.Equal(Path.Combine(dir, ".local", "share", "Game"), UserDataDirectory.ForGame("Game", Env(dir, "not/absolute")).Path);
    }

    [Fact]
    public void A_home_under_a_file_or_one_that_cannot_be_written_is_a_problem_not_a_crash()
    {
        string file = Path.Combine(dir, "file");
        File.WriteAllText(file, "");
        // The home is absolute, so a path can be formed; the failure comes only in TryCreate,
        // because a folder cannot be made beneath a plain file.
        var underFile = UserDataDirectory.ForGame("Game", Env(file));
        Assert.False(underFile.TryCreate());
        Assert.Contains("cannot be created", underFile.Problem);

        // /proc takes no new folders, whoever asks (a read-only folder does not stop root).
        if (OperatingSystem.IsLinux())
        {
            var readOnly = UserDataDirectory.ForGame("Game", Env("/proc"));
            Assert.False(readOnly.TryCreate());
            Assert.NotNull(readOnly.Problem);
        }
    }
}
