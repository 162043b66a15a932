/*
 * Checks KeyValueSave against real files: round trips, damaged input, refused values and failed
 * writes. Each test has its own temporary folder, and Open builds a new save on a path and loads
 * it, so opening a name again shows what reached the disk and not what was left in memory. A sink
 * on the shared Log collects the messages that the tests read through Warnings.
 */
using System.Runtime.InteropServices;
using Brisvane.Engine;

namespace Brisvane.Modules.Tests;

public sealed class KeyValueSaveTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"kv-{Guid.NewGuid():N}");
    private readonly MemoryLogSink log = new();

    public KeyValueSaveTests()
    {
        Directory.CreateDirectory(dir);
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // Log is static, so a sink left on it would outlive the test and go on collecting.
        Log.RemoveSink(log);
        Directory.Delete(dir, true);
    }

    private string PathOf(string name = "save.json") => Path.Combine(dir, name);

    private KeyValueSave Open(string name = "save.json")
    {
        // The small limit lets a text of 5000 characters count as too large.
        var save = new KeyValueSave(new SaveFile(PathOf(name)), maxBytes: 4096);
        save.Load();
        return save;
    }

    /// <summary>
    /// Takes errors as well as warnings, so an empty array means that neither was logged.
    /// </summary>
    private string[] Warnings => log.Entries.Where(e => e.Severity >= LogSeverity.Warning).Select(e => e.Message).ToArray();

    [Fact]
    public void Values_saved_come_back_by_their_kind_and_a_missing_key_gives_its_fallback()
    {
        var save = Open();
        Assert.Equal(0, save.Count);
        save.Set("best", 42);
        save.Set("volume", 0.25f);
        save.Set("muted", true);
        save.Set("name", "Ana \"the fast\" ✓");
        Assert.True(save.IsDirty);
        Assert.True(save.Save());
        Assert.False(save.IsDirty);

        var again = Open();
        Assert.Equal((42, 0.25f, true, "Ana \"the fast\" ✓"), (again.GetInt("best"), again.GetFloat("volume"), again.GetBool("muted"), again.GetString("name")));
        Assert.Equal(7, again.GetInt("missing", 7));
        // A value of another kind is not taken for what it is not.
        Assert.Equal((-1, false, "x"), (again.GetInt("volume", -1), again.GetBool("best"), again.GetString("best", "x")));
        Assert.Empty(Warnings);
        // Nothing named like a temporary file may stay beside the save once it is written.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp-*"));
    }

    [Fact]
    public void Nothing_changed_nothing_written_and_a_save_in_memory_always_keeps()
    {
        var save = Open();
        save.Set("best", 3);
        save.Save();
        // With the file gone, any write would show by bringing it back. SaveIfChanged still
        // answers true, since there was nothing left to keep.
        File.Delete(PathOf());
        save.Set("best", 3); // the same value
        Assert.True(save.SaveIfChanged());
        Assert.False(File.Exists(PathOf()));

        // With no file behind it, loading and saving succeed and the values live only in this
        // object.
        var memory = new KeyValueSave(null);
        Assert.True(memory.Load());
        memory.Set("best", 9);
        Assert.True(memory.Save());
        Assert.Equal(9, memory.GetInt("best"));
    }

    /// <summary>
    /// The first row is cut off before its closing brace. The next two are valid JSON but not an
    /// object, and the last passes the limit of 4096 bytes.
    /// </summary>
    public static TheoryData<string, string> NotASave => new()
    {
        { "{ \"best\": 4", "is not valid JSON" },
        { "[1, 2]", "holds no save" },
        { "\"best\"", "holds no save" },
        { "{ \"title\": \"" + new string('x', 5000) + "\" }", "is too large for a save" },
    };

    [Theory]
    [MemberData(nameof(NotASave))]
    public void A_file_that_is_no_save_is_kept_aside_and_the_game_starts_from_the_defaults(string text, string problem)
    {
        File.WriteAllText(PathOf(), text);

        var save = new KeyValueSave(new SaveFile(PathOf()), maxBytes: 4096);
        Assert.False(save.Load());

        Assert.Equal(0, save.Count);
        var warning = Assert.Single(Warnings);
        Assert.Contains(problem, warning);
        Assert.Contains("starts from the defaults", warning);
        // The bad file is moved under a new name with its text unchanged, which frees the normal
        // path for the save below.
        var aside = Assert.Single(Directory.GetFiles(dir, "save.json.bad-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        save.Set("best", 1);
        Assert.True(save.Save());
        Assert.Equal(1, Open().GetInt("best"));
    }

    [Fact]
    public void Values_a_save_does_not_hold_are_left_out_in_one_line_and_the_rest_kept()
    {
        File.WriteAllText(PathOf(), "{ \"best\": 12, \"list\": [1], \"none\": null, \"huge\": 1e400, \"bad\": \"\\ud800\", \"ok\": \"yes\" }");

        var save = Open();

        Assert.Equal((12, "yes", 2), (save.GetInt("best"), save.GetString("ok"), save.Count));
        var warning = Assert.Single(Warnings);
        Assert.Contains("list holds a list", warning);
        Assert.Contains("none holds null", warning);
        Assert.Contains("huge holds a number out of range", warning);
        Assert.Contains("bad holds broken text", warning);
    }

    [Fact]
    public void Values_no_file_could_hold_are_refused_and_the_old_ones_stay()
    {
        var save = Open();
        save.Set("speed", 2f);
        save.Set("speed", float.NaN);
        save.Set("name", "ok");
        save.Set("name", "\ud800");
        save.Set("", 1);
        save.Set(new string('k', 300), 1);

        Assert.Equal((2f, "ok", 2), (save.GetFloat("speed"), save.GetString("name"), save.Count));
        // One error for each refused call: NaN, the broken text, the empty key and the key of 300
        // characters. The earlier values of speed and name stay.
        Assert.Equal(4, log.Entries.Count(e => e.Severity == LogSeverity.Error));
        Assert.True(save.Save());
    }

    [Fact]
    public void A_write_that_fails_says_so_once_and_the_values_stay_for_the_next_try()
    {
        // A folder already stands at the save's path, so the write cannot succeed.
        Directory.CreateDirectory(PathOf("taken"));
        var save = new KeyValueSave(new SaveFile(PathOf("taken")));
        save.Set("best", 5);

        Assert.False(save.Save());

        Assert.Single(Warnings, w => w.StartsWith("The save is not written"));
        Assert.Equal(5, save.GetInt("best"));
        // Staying dirty is what lets a later save try again with the same values.
        Assert.True(save.IsDirty);
    }

    /// <summary>
    /// Opening a FIFO to read waits for a writer, and /dev/zero never ends, so a save that opened
    /// either could hang. The timeout turns that into a failure.
    /// </summary>
    [Fact(Timeout = 20000)]
    public async Task A_path_that_is_no_regular_file_is_never_opened()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "no FIFOs or device links on Windows");
        // The mode 0x180 is octal 600, read and write for the owner. mkfifo returns 0 when it
        // succeeds.
        Assert.Equal(0, mkfifo(PathOf("fifo.json"), 0x180));
        File.CreateSymbolicLink(PathOf("zero.json"), "/dev/zero");

        // Open blocks its thread, so it runs on another one, and WaitAsync lets the test stop
        // waiting when its token is cancelled.
        var fifo = await Task.Run(() => Open("fifo.json"), TestContext.Current.CancellationToken).WaitAsync(TestContext.Current.CancellationToken);
        var zero = await Task.Run(() => Open("zero.json"), TestContext.Current.CancellationToken).WaitAsync(TestContext.Current.CancellationToken);

        Assert.Equal((0, 0), (fifo.Count, zero.Count));
        Assert.Contains(Warnings, w => w.Contains("fifo.json is a FIFO (named pipe), not a save"));
        Assert.Contains(Warnings, w => w.Contains("zero.json is a character device, not a save"));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
