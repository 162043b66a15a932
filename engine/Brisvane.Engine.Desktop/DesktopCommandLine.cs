using System.Reflection;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// The command line every desktop game shares: parses the host's options and the game's, answers
/// --help and --version, and refuses a bad command line with one line on standard error and a
/// hint, so a game only says what its own options are and what to run.
/// </summary>
public sealed class DesktopCommandLine
{
    public DesktopCommandLine(string command, IEnumerable<GameOption>? gameOptions = null)
    {
        if (string.IsNullOrWhiteSpace(command)) throw new ArgumentException("a command name is needed for the help and the messages", nameof(command));
        Command = command;
        GameOptions = gameOptions?.ToArray() ?? Array.Empty<GameOption>();
    }

    /// <summary>The name the player types (shown in the usage line and before every message).</summary>
    public string Command { get; }

    /// <summary>A line or two under the usage line.</summary>
    public string? Description { get; init; }

    /// <summary>What --version prints after the command name (default: the entry assembly's version).</summary>
    public string? Version { get; init; }

    public IReadOnlyList<GameOption> GameOptions { get; }

    public TextWriter Out { get; init; } = Console.Out;

    public TextWriter Error { get; init; } = Console.Error;

    public string HelpText => DesktopOptions.HelpText(Command, Description, GameOptions);

    /// <summary>
    /// Parses <paramref name="args"/>; help, version and refused command lines are answered here
    /// (their exit code returned), anything else goes to <paramref name="run"/>.
    /// </summary>
    public int Run(IReadOnlyList<string> args, Func<DesktopOptions, int> run)
    {
        var options = DesktopOptions.Parse(args, GameOptions);
        if (!options.IsValid) return Refuse(options.Error!);
        if (options.ShowHelp)
        {
            Out.Write(HelpText);
            return ExitCodes.Ok;
        }
        if (options.ShowVersion)
        {
            Out.WriteLine($"{Command} {Version ?? EntryVersion()}");
            return ExitCodes.Ok;
        }
        return run(options);
    }

    /// <summary>
    /// Reports a refused command line (one line, then where the options are) and gives its exit
    /// code. The line echoes what was typed, so what was typed is kept to that line.
    /// </summary>
    public int Refuse(string error)
    {
        Error.WriteLine($"{Command}: {Log.Safe(error)}");
        Error.WriteLine($"Try '{Command} --help' for the options.");
        return ExitCodes.BadOptions;
    }

    private static string EntryVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        string? version = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                          ?? assembly?.GetName().Version?.ToString();
        if (version is null) return "(unknown version)";
        int plus = version.IndexOf('+');
        return plus > 0 ? version[..plus] : version; // the source revision is for us, not the player
    }
}
