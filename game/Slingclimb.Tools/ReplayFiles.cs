using Brisvane.Engine;

namespace Slingclimb.Tools;

/// <summary>
/// The replay files of one run: the recording it plays back (read before the run, its frames fed
/// as input, its end state compared at the end) and the one it writes (every frame's input,
/// saved with the end state's hash). Says why when a file cannot be read or written.
/// </summary>
public sealed class ReplayFiles
{
    public ReplayFiles(string? recordPath, string? replayPath) => (RecordPath, ReplayPath) = (recordPath, replayPath);

    public string? RecordPath { get; }

    public string? ReplayPath { get; }

    /// <summary>The recording played back, once <see cref="Load"/> read it.</summary>
    public Replay? Playback { get; private set; }

    /// <summary>The recording being made, once <see cref="Wrap"/> put it between the input and the world.</summary>
    public Replay? Recording { get; private set; }

    private ReplayInput? playbackInput;

    /// <summary>All recorded frames have been fed.</summary>
    public bool PlaybackFinished => playbackInput?.Finished ?? false;

    /// <summary>The frame time of the next recorded frame (null without a playback or past its end).</summary>
    public float? NextFrameTime =>
        Playback is { } p && playbackInput is { Finished: false } input ? p.Frames[input.Position].DeltaTime : null;

    /// <summary>Reads the recording to play back, and checks that the one to write can be written; false with the reason.</summary>
    public bool Load(out string? error)
    {
        error = null;
        if (RecordPath is not null && !CanWrite(RecordPath, out error)) return false;
        if (ReplayPath is null) return true;
        Playback = Replay.Load(ReplayPath, out error);
        return Playback is not null;
    }

    /// <summary>The input the world reads: the playback instead of <paramref name="source"/>, and the recording around it.</summary>
    public IInputSource Wrap(IInputSource source, World world)
    {
        if (Playback is not null) source = playbackInput = new ReplayInput(Playback);
        if (RecordPath is not null)
        {
            Recording = new Replay(world.Settings.Seed);
            source = new RecordingInput(source, world, Recording);
        }
        return source;
    }

    /// <summary>Prints how the playback ended; false when the recording ended in another state.</summary>
    public bool ReportPlayback(ulong? endHash, TextWriter output)
    {
        if (Playback is null) return true;
        output.WriteLine($"replay: {Playback.Frames.Count} frames, state hash {endHash:x16}" +
                         (Playback.EndHash is { } expected ? (expected == endHash ? " (matches the recording)" : $" (the recording ended at {expected:x16})") : ""));
        return Playback.EndHash is not { } want || want == endHash;
    }

    /// <summary>Writes the recording with the end state's hash; false (and why, on <paramref name="error"/>) when it was not written.</summary>
    public bool SaveRecording(ulong? endHash, TextWriter output, TextWriter error)
    {
        if (Recording is null || RecordPath is null) return true;
        Recording.EndHash = endHash;
        try
        {
            Recording.Save(RecordPath);
            output.WriteLine($"recorded {Recording.Frames.Count} frames to {Log.Safe(Path.GetFullPath(RecordPath))} (state hash {endHash:x16})");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"The recording could not be written to {Log.Safe(RecordPath)}: {Log.Safe(ex.Message)}");
            return false;
        }
    }

    /// <summary>
    /// Whether the recording can be written at the path, found out before an hour of play is
    /// recorded for nothing: the path (a link followed to what it names) must be a regular file or
    /// nothing yet, in a folder a file can be made in. Nothing there is opened: a FIFO would wait
    /// for a reader, and a device is no place for a recording.
    /// </summary>
    private static bool CanWrite(string path, out string? error)
    {
        error = null;
        string shown = LogText(path);
        try
        {
            string target = Replay.Target(path);
            if (Directory.Exists(target))
            {
                error = $"--record {shown}: that is a folder, not a file";
                return false;
            }
            if ((File.Exists(target) || new FileInfo(target).LinkTarget is not null) && !SafeFile.IsRegular(target, out string what))
            {
                error = $"--record {shown}: that is {what}, not a file";
                return false;
            }
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // A file of our own beside it shows that the folder takes one; it goes at once.
            string probe = target + ".probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--record {shown}: the recording could not be written there ({ex.Message})";
            return false;
        }
    }

    private static string LogText(string text) => Log.Safe(text);
}
