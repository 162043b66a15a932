namespace Brisvane.Engine;

/// <summary>
/// The one place a game keeps files of the user's (saved progress, analytics): its own folder in
/// the user's data directory (<c>$XDG_DATA_HOME</c> or <c>~/.local/share</c> on Linux, the local
/// application data folder on Windows, <c>~/Library/Application Support</c> on macOS). There is no
/// fallback elsewhere: a shared, predictable folder such as one under /tmp could be prepared by
/// another user. When there is no usable folder, <see cref="Path"/> is null and
/// <see cref="Problem"/> says why; callers go on without what they would have stored.
/// </summary>
public sealed class UserDataDirectory
{
    private UserDataDirectory(string? path, string? problem) => (Path, Problem) = (path, problem);

    /// <summary>The game's folder (it may not exist yet), or null when the user has no data directory.</summary>
    public string? Path { get; }

    /// <summary>Why there is no folder, or why it could not be created; null while all is well.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// The folder of the named game. <paramref name="environment"/> reads environment variables
    /// (tests pass their own); the game's name is kept to letters, digits, '-' and '_'.
    /// </summary>
    public static UserDataDirectory ForGame(string gameName, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string safe = string.Concat((gameName ?? "").Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'));
        if (safe.Length == 0) safe = "game";
        string? root = DataRoot(environment, out string? problem);
        return root is null ? new UserDataDirectory(null, problem) : new UserDataDirectory(System.IO.Path.Combine(root, safe), null);
    }

    /// <summary>A file in the game's folder, or null when there is no folder.</summary>
    public string? FilePath(string fileName) => Path is null ? null : System.IO.Path.Combine(Path, fileName);

    /// <summary>
    /// Makes sure the folder exists, creating missing parts readable by the user alone; false (and
    /// <see cref="Problem"/> says why) when it cannot be had. Never throws.
    /// </summary>
    public bool TryCreate()
    {
        if (Path is null) return false;
        try
        {
            PrivateFiles.CreateFolder(Path);
            Problem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Problem = $"{Path} cannot be created ({ex.Message})";
            return false;
        }
    }

    private static string? DataRoot(Func<string, string?> environment, out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (!string.IsNullOrEmpty(local)) return local;
            problem = "Windows reports no local application data folder";
            return null;
        }

        string? home = environment("HOME");
        bool homeUsable = !string.IsNullOrEmpty(home) && System.IO.Path.IsPathFullyQualified(home);
        if (OperatingSystem.IsMacOS())
        {
            if (homeUsable) return System.IO.Path.Combine(home!, "Library", "Application Support");
        }
        else
        {
            // The XDG rule: a relative XDG_DATA_HOME is invalid and ignored.
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathFullyQualified(xdg)) return xdg;
            if (homeUsable) return System.IO.Path.Combine(home!, ".local", "share");
        }
        problem = string.IsNullOrEmpty(home) ? "HOME is not set" : $"HOME is not an absolute path (\"{home}\")";
        return null;
    }
}
