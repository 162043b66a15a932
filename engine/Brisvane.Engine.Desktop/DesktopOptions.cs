using System.Globalization;
using System.Text;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// Command-line options of a desktop game: window size, seed, screenshot runs, render switches,
/// help and version. A game adds options of its own as <see cref="GameOption"/>s and reads them
/// from <see cref="Extra"/>. Every option may be given once; a second time is an error rather
/// than a silent override.
/// </summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The host's own options, for the help text (the game's follow them).</summary>
    public static readonly IReadOnlyList<GameOption> HostOptions = new[]
    {
        GameOption.Value("--width", "W", "window width in pixels (default 540)"),
        GameOption.Value("--height", "H", "window height in pixels (default 960)"),
        GameOption.Value("--seed", "N", "seed of the game's random generator"),
        GameOption.Value("--frames", "N", "run N frames, then exit"),
        GameOption.Value("--screenshot", "PATH", "save the last frame as a PNG (with --frames, default 120), then exit"),
        GameOption.Value("--scene", "NAME", "start in this scene instead of the first"),
        GameOption.Flag("--hidden", "do not show the window"),
        GameOption.Flag("--msaa", "4x multisampled 3D edges"),
        GameOption.Flag("--no-shadows", "no contact shadows"),
        GameOption.Flag("--unthrottled", "do not wait for the display between frames"),
        GameOption.Flag("--help", "this text (also -h)"),
        GameOption.Flag("--version", "the game's version"),
    };

    private readonly List<KeyValuePair<string, string?>> extra = new();
    private readonly HashSet<string> given = new(StringComparer.Ordinal);
    private readonly List<string> givenInOrder = new();

    /// <summary>Window width in pixels.</summary>
    public int Width { get; set; } = DefaultWidth;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; set; } = DefaultHeight;

    /// <summary>Seed of the world's random generator; null picks one (a fixed one for screenshots).</summary>
    public int? Seed { get; set; }

    /// <summary>Render this many frames, then exit (null: play until the window closes).</summary>
    public int? Frames { get; set; }

    /// <summary>Save the last frame as a PNG here, then exit.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The scene to start in, by name (null: the catalogue's first).</summary>
    public string? Scene { get; set; }

    /// <summary>Run with an unmapped window (screenshots and tests).</summary>
    public bool Hidden { get; set; }

    /// <summary>Smooth 3D edges with 4x multisampling (costs about a third more per frame in software GL).</summary>
    public bool Msaa { get; set; }

    /// <summary>Draw soft contact shadows under small objects.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Run frames as fast as possible instead of at the display's rate.</summary>
    public bool Unthrottled { get; set; }

    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>Null when the arguments were understood, else what was wrong with them (one line).</summary>
    public string? Error { get; private set; }

    public bool IsValid => Error is null;

    /// <summary>Options this parser does not know, in order: name (with its dashes) and value (null for a flag).</summary>
    public IReadOnlyList<KeyValuePair<string, string?>> Extra => extra;

    /// <summary>The options on the command line (the host's and the game's, by their long names), in order.</summary>
    public IReadOnlyList<string> Given => givenInOrder;

    /// <summary>True when the option (the host's or the game's, by its long name) was on the command line.</summary>
    public bool IsGiven(string name) => given.Contains(Normalize(name));

    /// <summary>The value of an extra option, or null when it was not given (or given without a value).</summary>
    public string? GetExtra(string name)
    {
        name = Normalize(name);
        for (int i = extra.Count - 1; i >= 0; i--)
            if (extra[i].Key == name) return extra[i].Value;
        return null;
    }

    public bool HasExtra(string name)
    {
        name = Normalize(name);
        foreach (var kv in extra) if (kv.Key == name) return true;
        return false;
    }

    /// <summary>The first pair of options given together that <paramref name="exclusive"/> says cannot be, as an error line; null when none.</summary>
    public string? Conflict(string option, params string[] exclusive)
    {
        if (!IsGiven(option)) return null;
        foreach (var other in exclusive)
            if (IsGiven(other)) return $"{Normalize(option)} cannot be combined with {Normalize(other)}";
        return null;
    }

    /// <summary>
    /// When <paramref name="option"/> was given: the first other option on the command line that is
    /// not among <paramref name="takes"/>, as an error line (it would be ignored beside it); null when none.
    /// </summary>
    public string? Only(string option, params string[] takes)
    {
        option = Normalize(option);
        if (!IsGiven(option)) return null;
        foreach (var other in givenInOrder)
            if (other != option && Array.IndexOf(takes, other) < 0) return $"{option} cannot be combined with {other}";
        return null;
    }

    /// <summary>The host's options, for games that print their own help.</summary>
    public static string Usage => FormatOptions(HostOptions);

    /// <summary>The full help: a usage line, an optional description, then the host's and the game's options.</summary>
    public static string HelpText(string command, string? description, IEnumerable<GameOption>? gameOptions)
    {
        var sb = new StringBuilder();
        sb.Append("usage: ").Append(command).AppendLine(" [options]");
        if (!string.IsNullOrWhiteSpace(description)) sb.AppendLine().AppendLine(description.TrimEnd());
        sb.AppendLine().AppendLine("options:");
        sb.Append(FormatOptions(HostOptions.Concat(gameOptions ?? Array.Empty<GameOption>())));
        return sb.ToString();
    }

    private static string FormatOptions(IEnumerable<GameOption> options)
    {
        const int column = 25;
        var sb = new StringBuilder();
        foreach (var o in options)
        {
            string head = o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
            string[] lines = o.Help.Split('\n');
            sb.Append("  ").Append(head.PadRight(column - 3)).Append(' ').AppendLine(lines[0].TrimEnd());
            for (int i = 1; i < lines.Length; i++) sb.Append(' ', column).AppendLine(lines[i].Trim());
        }
        return sb.ToString();
    }

    /// <summary>Parses the window options; any other option is an error unless <paramref name="allowUnknown"/>, when it is collected in <see cref="Extra"/>.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, bool allowUnknown = false) =>
        ParseCore(args, allowUnknown, null);

    /// <summary>Parses the window options plus the game's own; anything else is an error.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, IEnumerable<GameOption>? gameOptions) =>
        ParseCore(args, false, gameOptions?.ToDictionary(o => Normalize(o.Name), StringComparer.Ordinal));

    /// <summary>
    /// Parses the window options plus the game's own: <paramref name="gameFlags"/> take no value,
    /// <paramref name="gameValues"/> take one. Both land in <see cref="Extra"/>; anything else is an error.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, IEnumerable<string>? gameFlags, IEnumerable<string>? gameValues) =>
        Parse(args, (gameFlags ?? Array.Empty<string>()).Select(n => GameOption.Flag(Normalize(n), ""))
            .Concat((gameValues ?? Array.Empty<string>()).Select(n => GameOption.Value(Normalize(n), "VALUE", ""))));

    private static string Normalize(string name) => name.StartsWith('-') ? name : "--" + name;

    private static DesktopOptions ParseCore(IReadOnlyList<string> args, bool allowUnknown, Dictionary<string, GameOption>? game)
    {
        var o = new DesktopOptions();
        int i = 0;
        while (i < args.Count && o.Error is null)
        {
            string arg = args[i++];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (name == "-h") name = "--help";

            if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length == 2)
            {
                o.Error = $"unexpected argument '{arg}'";
                break;
            }
            if (!o.given.Add(name))
            {
                o.Error = $"option {name} is given more than once";
                break;
            }
            o.givenInOrder.Add(name);

            string? Value()
            {
                if (inline is not null) return inline;
                if (i < args.Count && !IsOptionName(args[i])) return args[i++];
                o.Error = $"option {name} needs a value";
                return null;
            }

            int? Int(int min, int max)
            {
                string? v = Value();
                if (v is null) return null;
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                {
                    o.Error = $"option {name} needs a whole number from {min} to {max}, not '{v}'";
                    return null;
                }
                return n;
            }

            void Flag()
            {
                if (inline is not null) o.Error = $"option {name} takes no value";
            }

            switch (name)
            {
                case "--width": o.Width = Int(64, 16384) ?? o.Width; break;
                case "--height": o.Height = Int(64, 16384) ?? o.Height; break;
                case "--seed": o.Seed = Int(int.MinValue, int.MaxValue) ?? o.Seed; break;
                case "--frames": o.Frames = Int(1, int.MaxValue) ?? o.Frames; break;
                case "--screenshot":
                    string? path = Value();
                    if (path is not null && path.Trim().Length == 0) o.Error = "option --screenshot needs a file path";
                    else o.ScreenshotPath = path;
                    break;
                case "--scene":
                    string? scene = Value();
                    if (scene is not null && scene.Trim().Length == 0) o.Error = "option --scene needs a scene name";
                    else o.Scene = scene;
                    break;
                case "--hidden": Flag(); o.Hidden = true; break;
                case "--msaa": Flag(); o.Msaa = true; break;
                case "--no-shadows": Flag(); o.Shadows = false; break;
                case "--unthrottled": Flag(); o.Unthrottled = true; break;
                case "--help": Flag(); o.ShowHelp = true; break;
                case "--version": Flag(); o.ShowVersion = true; break;
                default:
                    if (game is not null && game.TryGetValue(name, out var option))
                    {
                        if (!option.TakesValue)
                        {
                            Flag();
                            o.extra.Add(new(name, null));
                        }
                        else if (Value() is { } v) o.extra.Add(new(name, v));
                    }
                    else if (allowUnknown)
                    {
                        // Without knowing the option, a following word that is not an option is its value.
                        string? v = inline ?? (i < args.Count && !IsOptionName(args[i]) ? args[i++] : null);
                        o.extra.Add(new(name, v));
                    }
                    else o.Error = $"unknown option '{name}'";
                    break;
            }
        }
        if (o.Error is null && o.Frames is null && o.ScreenshotPath is not null) o.Frames = 120;
        return o;
    }

    // A value may be a negative number ("--seed -3"); an option starts with a dash and a letter.
    private static bool IsOptionName(string arg) =>
        arg.Length >= 2 && arg[0] == '-' && (char.IsLetter(arg[1]) || arg[1] == '-');
}
