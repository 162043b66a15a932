using System.Globalization;
using System.Numerics;
using System.Text;
using Brisvane.Engine;

namespace Slingclimb.Tools;

/// <summary>
/// A recorded game: the seed and, frame by frame, the frame time, the pointer (held or not,
/// position) and, on frames where any is held or the window is away, the keys. Played back on the
/// same build, it reproduces the game exactly.
/// </summary>
public sealed class Replay
{
    public const string Header = "slingclimb-replay 1";

    public readonly record struct Frame(float DeltaTime, bool Down, Vector2 Position, uint Keys = 0);

    /// <summary>The bit of <see cref="Frame.Keys"/> that says the window had lost the focus or was minimised.</summary>
    public const uint WindowAway = 1u << 31;

    /// <summary>
    /// The keys a frame records, one bit each in this order (the order files have always used),
    /// the keypad's Enter recorded as Enter.
    /// </summary>
    public static readonly Key[] KeyBits =
    {
        Key.Escape, Key.Enter, Key.Space, Key.M, Key.Up, Key.Down, Key.Left, Key.Right,
        Key.PadFaceDown, Key.PadFaceRight, Key.PadStart, Key.PadUp, Key.PadDown,
    };

    /// <summary>The bit a key is recorded as, or 0 for a key the recording does not keep.</summary>
    public static uint KeyBit(Key key)
    {
        if (key == Key.KeypadEnter) key = Key.Enter;
        int i = Array.IndexOf(KeyBits, key);
        return i < 0 ? 0u : 1u << i;
    }

    public Replay(int seed) => Seed = seed;

    public int Seed { get; }

    public List<Frame> Frames { get; } = new();

    /// <summary>The fingerprint of the game after the last frame, when known.</summary>
    public ulong? EndHash { get; set; }

    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (EndHash is { } h) sb.Append("hash ").Append(h.ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var f in Frames)
        {
            sb.Append(f.DeltaTime.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(f.Down ? '1' : '0').Append(' ')
              .Append(f.Position.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(f.Position.Y.ToString("R", CultureInfo.InvariantCulture));
            if (f.Keys != 0) sb.Append(' ').Append(f.Keys.ToString("x", CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        string full = Target(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Only over a recording (or nothing): never in place of a device, a FIFO or a folder.
        if ((File.Exists(full) || new FileInfo(full).LinkTarget is not null) && !SafeFile.IsRegular(full, out string what))
            throw new IOException($"{full} is {what}, not a file");
        // Whole or not at all: a failed write leaves any earlier recording there untouched.
        string temp = full + ".part-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(Encoding.UTF8.GetBytes(sb.ToString()));
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception) { /* nothing more to tidy */ }
            throw;
        }
    }

    /// <summary>The most a replay file may hold: some eight hours of play at 60 frames a second.</summary>
    public const int MaxFileBytes = 128 << 20;

    /// <summary>Where a recording at <paramref name="path"/> goes: the file a link there names (a link is the user's way to point elsewhere), else the path itself.</summary>
    public static string Target(string path)
    {
        string full = Path.GetFullPath(path);
        return new FileInfo(full).LinkTarget is null ? full : File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
    }

    /// <summary>Reads a replay file; null (and the reason) when it is not one.</summary>
    public static Replay? Load(string path, out string? error)
    {
        error = null;
        // Only a regular file, within its cap, and never waiting: a FIFO or a device is refused unread.
        var outcome = SafeFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string detail);
        if (outcome != SafeFile.Outcome.Read)
        {
            error = outcome switch
            {
                SafeFile.Outcome.NotRegular => $"{path}: that is {detail}, not a recording",
                SafeFile.Outcome.TooLarge => $"{path}: too large for a recording ({detail}; at most {MaxFileBytes >> 20} MiB)",
                _ => $"{path}: cannot be read ({detail})",
            };
            return null;
        }
        string text = Encoding.UTF8.GetString(bytes);
        string[] lines = (text.StartsWith('\uFEFF') ? text[1..] : text).Split('\n');
        for (int l = 0; l < lines.Length; l++)
            if (lines[l].EndsWith('\r')) lines[l] = lines[l][..^1];
        if (lines.Length < 2 || lines[0] != Header)
        {
            error = $"{path}: not a replay (the first line must be \"{Header}\")";
            return null;
        }
        if (!lines[1].StartsWith("seed ", StringComparison.Ordinal) ||
            !int.TryParse(lines[1].AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
        {
            error = $"{path}: line 2 must be \"seed N\"";
            return null;
        }
        var replay = new Replay(seed);
        for (int i = 2; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            if (line.StartsWith("hash", StringComparison.Ordinal))
            {
                // The end state is what a replay is checked against: a hash that cannot be read is
                // a broken file, not a replay that checks nothing.
                var digits = line.AsSpan(4).TrimStart(' ');
                if (line.Length < 5 || line[4] != ' ' || digits.Length != 16 ||
                    !ulong.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong h))
                {
                    error = $"{path}: line {i + 1} must be \"hash\" and 16 hexadecimal digits: {line}";
                    return null;
                }
                if (replay.EndHash is not null)
                {
                    error = $"{path}: line {i + 1} is a second hash line";
                    return null;
                }
                replay.EndHash = h;
                continue;
            }
            var parts = line.Split(' ');
            uint keys = 0;
            if (parts.Length is not (4 or 5) ||
                (parts.Length == 5 && !uint.TryParse(parts[4], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out keys)) ||
                !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) ||
                parts[1] is not ("0" or "1") ||
                !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
                !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) ||
                !(dt >= 0f) || dt > 1f)
            {
                error = $"{path}: line {i + 1} is not a frame (\"dt down x y [keys]\"): {line}";
                return null;
            }
            replay.Frames.Add(new Frame(dt, parts[1] == "1", new Vector2(x, y), keys));
        }
        return replay;
    }
}

/// <summary>Wraps an input source and records what each frame saw of it, frame by frame.</summary>
public sealed class RecordingInput : IInputSource
{
    private readonly IInputSource inner;
    private readonly World world;
    private readonly InputFrameState seen = new();

    public RecordingInput(IInputSource inner, World world, Replay replay)
    {
        this.inner = inner;
        this.world = world;
        Replay = replay;
    }

    public Replay Replay { get; }

    public void Sample(InputSample sample)
    {
        inner.Sample(sample);
        // What the frame will see, worked out the way the world's input does it; the frame has begun, so its time is known.
        seen.Apply(sample);
        uint keys = 0;
        var codes = seen.ActiveKeyCodes;
        for (int i = 0; i < codes.Count; i++)
            if (seen.IsKeyDown(new Key(codes[i]))) keys |= Replay.KeyBit(new Key(codes[i]));
        var touches = seen.Touches;
        Replay.Frames.Add(new Replay.Frame(world.Time.UnscaledDeltaTime, seen.MouseDown || touches.Count > 0,
            touches.Count > 0 ? touches[0].Position : seen.MousePosition,
            keys | (sample.WindowFocused && !sample.WindowMinimized ? 0u : Replay.WindowAway)));
    }
}

/// <summary>Feeds a recorded game back, one frame per call, as the events that lead to each recorded frame.</summary>
public sealed class ReplayInput : IInputSource
{
    private readonly Replay replay;
    private readonly PolledInput states = new();
    private int next;

    public ReplayInput(Replay replay) => this.replay = replay;

    public int Position => next;

    public bool Finished => next >= replay.Frames.Count;

    public void Sample(InputSample sample)
    {
        if (next >= replay.Frames.Count) return;
        var f = replay.Frames[next++];
        states.SetPointer(sample, f.Down, f.Position);
        for (int i = 0; i < Replay.KeyBits.Length; i++) states.SetKey(sample, Replay.KeyBits[i], (f.Keys & (1u << i)) != 0);
        sample.WindowFocused = (f.Keys & Replay.WindowAway) == 0;
    }
}
