/*
 * Runs the command-line tools in-process: bot games, replays and the random-input soak. A bot run
 * writes its recording to a temporary file, and a second run plays that file back; equal end
 * hashes show that the game is deterministic. The other tests check that a run which falls short,
 * or a file that can't be parsed, is reported as a failure.
 */
using Brisvane.Engine;
using Slingclimb.Tools;

namespace Slingclimb.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these don't overlap with other
/// classes that name the same collection.
/// </summary>
[Collection(AloneCollection.Name)]
public class ToolTests
{
    [Fact]
    public void A_bot_run_that_decides_fewer_attempts_than_asked_fails_instead_of_reporting_success()
    {
        // 120 frames are too few for the bot to decide an attempt, so the run ends with 0 of the 1
        // level asked for.
        var run = new GameRun { Headless = true, Autoplay = true, Levels = 1, Seed = 1, FrameLimit = 120 };
        var rows = new StringWriter();
        Assert.Equal(ExitCodes.Failed, run.RunHeadless(rows));
        Assert.Empty(run.Attempts);
        Assert.Contains("autoplay: 0 attempts", rows.ToString());
    }

    [Fact]
    public void A_replay_reproduces_the_recorded_game_exactly()
    {
        string path = Path.Combine(Path.GetTempPath(), $"slingclimb-{Guid.NewGuid():N}.replay");
        try
        {
            // The file is complete only after RunHeadless has returned, so the replay must be made
            // after that.
            var recorded = GameRun.ForBot(seed: 11, levels: 1, recordPath: path);
            var rows = new StringWriter();
            Assert.Equal(0, recorded.RunHeadless(rows));
            Assert.Single(recorded.Attempts);
            Assert.Contains("autoplay: 1 attempts", rows.ToString());

            var replayed = GameRun.ForReplay(path);
            var output = new StringWriter();
            Assert.Equal(0, replayed.RunHeadless(output));
            Assert.Equal(recorded.EndHash, replayed.EndHash);
            Assert.Contains("matches the recording", output.ToString());
            Assert.Equal(recorded.Attempts[0], replayed.Attempts[0]);

            // A replay whose first slingshot release happens 300 pixels higher no longer ends the same way.
            var lines = File.ReadAllLines(path).ToList();
            // Looks for a frame whose second field is 0 after one where it is 1, which is a
            // release, with a fourth field, the pointer's height, under 900. The search starts at
            // index 4 so that the line before it is already a frame: indexes 0 to 2 hold the
            // format line, the seed and the hash.
            int release = Enumerable.Range(4, lines.Count - 4).First(k => lines[k - 1].Split(' ')[1] == "1" && lines[k].Split(' ')[1] == "0" &&
                                                                          float.Parse(lines[k].Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture) < 900f);
            var parts = lines[release].Split(' ');
            // Height grows upwards, so adding 300 moves the release up: "0.016 0 540 700" becomes
            // "0.016 0 540 1000". The invariant culture keeps the decimal point the same on every
            // machine.
            parts[3] = (float.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture) + 300f).ToString(System.Globalization.CultureInfo.InvariantCulture);
            lines[release] = string.Join(' ', parts);
            File.WriteAllLines(path, lines);
            var tampered = GameRun.ForReplay(path);
            // The stored hash was not edited, so the changed input must end on another state and
            // the run must report the mismatch through its exit code.
            Assert.NotEqual(0, tampered.RunHeadless(new StringWriter()));
            Assert.NotEqual(recorded.EndHash, tampered.EndHash);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// In order: a wrong first line, a seed that is no number, a frame whose second field is 2,
    /// then a hash that is not hexadecimal, one that is too long, an empty one, and a hash line
    /// given twice.
    /// </summary>
    [Theory]
    [InlineData("not a replay\n")]
    [InlineData("slingclimb-replay 1\nseed x\n")]
    [InlineData("slingclimb-replay 1\nseed 3\n0.016 2 0 0\n")]
    // A hash that cannot be read would leave nothing to compare the end with.
    [InlineData("slingclimb-replay 1\nseed 3\nhash zz\n0.016 0 0 0\n")]
    [InlineData("slingclimb-replay 1\nseed 3\nhash 00000000000000000001\n0.016 0 0 0\n")]
    [InlineData("slingclimb-replay 1\nseed 3\nhash \n0.016 0 0 0\n")]
    [InlineData("slingclimb-replay 1\nseed 3\nhash 0123456789abcdef\nhash 0123456789abcdef\n")]
    public void A_broken_replay_file_is_refused_with_a_reason(string text)
    {
        string path = Path.Combine(Path.GetTempPath(), $"slingclimb-{Guid.NewGuid():N}.replay");
        File.WriteAllText(path, text);
        try
        {
            Assert.Null(Replay.Load(path, out var error));
            // The reason must name the file, so that a user with several recordings can tell which
            // one was refused.
            Assert.Contains(Path.GetFileName(path), error);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_replay_plays_every_recorded_frame_however_long_the_recording()
    {
        string path = Path.Combine(Path.GetTempPath(), $"slingclimb-{Guid.NewGuid():N}.replay");
        try
        {
            var recorded = GameRun.ForBot(seed: 2, levels: 1, recordPath: path);
            Assert.Equal(0, recorded.RunHeadless(new StringWriter()));
            // Counted from the file, so the limit below is sure to be shorter than the recording:
            // 900 frames would give a limit of 300, and the report must still say 900.
            int frames = Replay.Load(path, out _)!.Frames.Count;

            // A bot run stops at its frame limit; a replay plays its recording to the end.
            var replayed = new GameRun { Headless = true, ReplayPath = path, FrameLimit = frames / 3 };
            var output = new StringWriter();
            Assert.Equal(0, replayed.RunHeadless(output));
            Assert.Contains($"replay: {frames} frames", output.ToString());
            Assert.Equal(recorded.EndHash, replayed.EndHash);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_short_soak_of_random_input_finds_no_fault()
    {
        // The long soak: dotnet run --project game/Slingclimb -c Release -- --soak 1000
        int attempts = int.TryParse(Environment.GetEnvironmentVariable("SLINGCLIMB_SOAK_ATTEMPTS"), out int n) ? n : 12;
        // The seed is fixed, so the random input can be repeated. The count above falls back to 12
        // when the variable is unset or is not an integer.
        var soak = new SoakRun(seed: 5);
        bool ok = soak.Run(attempts);
        Assert.True(ok, string.Join("\n", soak.Problems));
        Assert.Equal(attempts, soak.Attempts);
        // A soak without problems is not enough: it must also have played the full count and
        // judged its heap use flat.
        Assert.EndsWith(": flat", soak.HeapSummary);
    }
}
