using System.Globalization;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// Command-line options of a desktop game: window size, seed, screenshot runs and render
/// switches. A game adds options of its own by parsing with <c>allowUnknown</c> and reading
/// <see cref="Extra"/>, or by registering names with <see cref="Parse(IReadOnlyList{string}, IEnumerable{string}?, IEnumerable{string}?)"/>.
/// </summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly List<KeyValuePair<string, string?>> extra = new();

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

    /// <summary>Null when the arguments were understood, else what was wrong with them.</summary>
    public string? Error { get; private set; }

    public bool IsValid => Error is null;

    /// <summary>Options this parser does not know, in order: name (with its dashes) and value (null for a flag).</summary>
    public IReadOnlyList<KeyValuePair<string, string?>> Extra => extra;

    /// <summary>The value of an extra option, or null when it was not given (or given without a value).</summary>
    public string? GetExtra(string name)
    {
        for (int i = extra.Count - 1; i >= 0; i--)
            if (extra[i].Key == name) return extra[i].Value;
        return null;
    }

    public bool HasExtra(string name)
    {
        foreach (var kv in extra) if (kv.Key == name) return true;
        return false;
    }

    public static string Usage =>
        """
        options:
          --width W --height H   window size in pixels (default 540 x 960)
          --seed N               seed of the game's random generator
          --frames N             run N frames, then exit
          --screenshot PATH      save the last frame as a PNG (with --frames, default 120), then exit
          --scene NAME           start in this scene instead of the first
          --hidden               do not show the window
          --msaa                 4x multisampled 3D edges
          --no-shadows           no contact shadows
          --unthrottled          do not wait for the display between frames
          --help                 this text
        """;

    /// <summary>Parses the window options; any other option is an error unless <paramref name="allowUnknown"/>, when it is collected in <see cref="Extra"/>.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, bool allowUnknown = false) =>
        ParseCore(args, allowUnknown, null, null);

    /// <summary>
    /// Parses the window options plus the game's own: <paramref name="gameFlags"/> take no value,
    /// <paramref name="gameValues"/> take one. Both land in <see cref="Extra"/>; anything else is an error.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, IEnumerable<string>? gameFlags, IEnumerable<string>? gameValues) =>
        ParseCore(args, false, gameFlags is null ? null : new HashSet<string>(gameFlags.Select(Normalize), StringComparer.Ordinal),
            gameValues is null ? null : new HashSet<string>(gameValues.Select(Normalize), StringComparer.Ordinal));

    private static string Normalize(string name) => name.StartsWith("--", StringComparison.Ordinal) ? name : "--" + name;

    private static DesktopOptions ParseCore(IReadOnlyList<string> args, bool allowUnknown, HashSet<string>? gameFlags, HashSet<string>? gameValues)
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

            if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length == 2)
            {
                o.Error = $"unexpected argument '{arg}'";
                break;
            }

            string? Value()
            {
                if (inline is not null) return inline;
                if (i < args.Count && !args[i].StartsWith("--", StringComparison.Ordinal)) return args[i++];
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
                default:
                    if (gameFlags is not null && gameFlags.Contains(name))
                    {
                        Flag();
                        o.extra.Add(new(name, null));
                    }
                    else if (gameValues is not null && gameValues.Contains(name))
                    {
                        string? v = Value();
                        if (v is not null) o.extra.Add(new(name, v));
                    }
                    else if (allowUnknown)
                    {
                        // Without knowing the option, a following word that is not an option is its value.
                        string? v = inline ?? (i < args.Count && !args[i].StartsWith("--", StringComparison.Ordinal) ? args[i++] : null);
                        o.extra.Add(new(name, v));
                    }
                    else o.Error = $"unknown option '{name}'";
                    break;
            }
        }
        if (o.Error is null && o.Frames is null && o.ScreenshotPath is not null) o.Frames = 120;
        return o;
    }
}
