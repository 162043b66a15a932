/*
 * Checks that FileAnalyticsKit keeps its report file whole and never disturbs the game when
 * writing goes wrong. Tests send reports and then look at three things: the lines in the file, the
 * kit's Dropping flag and the messages caught by the log sink. xUnit builds a new instance of the
 * class for each case, so each has its own folder and sink, and Dispose removes both. Most tests
 * use real files; the one about torn lines gives the kit a FullDisk stream instead.
 */
using System.Text;
using System.Text.Json;

namespace Brisvane.Engine.Tests.Hosting;

public sealed class FileAnalyticsKitTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kit-").FullName;
    private readonly MemoryLogSink log = new();

    public FileAnalyticsKitTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A file that fails the next write after letting part of it through, like a disk that fills up.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Negative means writes go through. Zero or more is the number of bytes the next write may
        /// store before it fails.
        /// </summary>
        public int FailNextWriteAfter = -1;
        public bool TruncateFails;

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (FailNextWriteAfter < 0) { base.Write(buffer, offset, count); return; }
            // A write shorter than the limit is stored completely, and the call fails all the
            // same.
            base.Write(buffer, offset, Math.Min(count, FailNextWriteAfter));
            // Reset before the throw, so just one write fails and later ones succeed.
            FailNextWriteAfter = -1;
            throw new IOException("No space left on device");
        }

        public override void SetLength(long value)
        {
            // Stands for a disk on which the torn part cannot be cut off again either.
            if (TruncateFails) throw new IOException("No space left on device");
            base.SetLength(value);
        }

        protected override void Dispose(bool disposing) { } // the "file" outlives each open

        /// <summary>
        /// ToArray returns the whole content whatever the current position, so reading does not
        /// disturb the next write.
        /// </summary>
        public string Text => Encoding.UTF8.GetString(ToArray());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_score_that_is_not_a_number_is_refused_with_a_message_and_the_report_still_written(float score)
    {
        var kit = new FileAnalyticsKit(Path.Combine(dir, "a.jsonl"));
        // One report passes null for the extra values and the other leaves them out; both must
        // write their line.
        kit.ReportLevelEnd(true, score, "2", null);
        kit.ReportLevelEnd(false, score, null);

        var lines = File.ReadAllLines(kit.FilePath!);
        Assert.Equal(2, lines.Length);
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            // JSON cannot hold these numbers, so the score becomes null while the rest of the
            // report stays readable.
            Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("score").ValueKind);
        }
        Assert.True(log.Contains(LogSeverity.Warning, "is not a finite number"));
    }

    [Fact]
    public void A_failed_write_drops_reports_until_the_file_can_be_written_again_and_says_so_once_each_way()
    {
        // A plain file stands where the kit needs a folder, so neither the folders below it nor
        // the report file can be made.
        string blocker = Path.Combine(dir, "data");
        File.WriteAllText(blocker, "a file where the folder should be");
        var kit = new FileAnalyticsKit(Path.Combine(blocker, "game", "a.jsonl"));

        kit.ReportLevelStart("0");
        kit.ReportLevelEnd(false, 1f, "0", null);
        Assert.True(kit.Dropping);
        // Two reports failed but only one warning is logged: the message marks the change to
        // dropping, not each lost report.
        Assert.Single(log.Where(LogSeverity.Warning), e => e.Message.Contains("cannot be written"));

        // With the obstacle gone the same kit recovers at its next report, without being built
        // anew.
        File.Delete(blocker);
        kit.ReportLevelStart("0");
        kit.ReportLevelEnd(true, 2f, "0", null);
        Assert.False(kit.Dropping);
        Assert.Single(log.Where(LogSeverity.Info), e => e.Message.Contains("again"));
        // Only the two later reports are in the file. Those dropped earlier are lost, not kept and
        // written afterwards.
        Assert.Equal(2, File.ReadAllLines(kit.FilePath!).Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_line_cut_short_is_taken_back_or_followed_by_a_fresh_line(bool truncateFails)
    {
        var disk = new FullDisk { TruncateFails = truncateFails };
        // The opener ignores the path and returns the same stream each time, so nothing on the
        // real disk is touched and the content carries over from one open to the next.
        var kit = new FileAnalyticsKit("/virtual/a.jsonl", _ => disk);
        kit.ReportLevelStart("0");
        // Set after the first report, so that one is whole and the next is cut after 10 bytes.
        disk.FailNextWriteAfter = 10;
        kit.ReportLevelEnd(true, 3f, "0", null);
        kit.ReportLevelStart("1");

        var lines = disk.Text.Split('\n');
        // Splitting text that ends in a newline leaves an empty last element, so this fails if the
        // final report lacks its line end.
        Assert.Equal("", lines[^1]); // ends on a whole line
        var whole = lines.Where(l => l.Length > 0).ToArray();
        // If the torn part can be cut off, only reports "0" and "1" remain, which makes 2 lines.
        // If not, the 10 characters stay as a line between them, which makes 3, and the later
        // report must not be glued to them.
        Assert.Equal(truncateFails ? 3 : 2, whole.Length);
        Assert.Equal("0", JsonDocument.Parse(whole[0]).RootElement.GetProperty("level").GetString());
        Assert.Equal("1", JsonDocument.Parse(whole[^1]).RootElement.GetProperty("level").GetString());
        if (truncateFails) Assert.Equal(10, whole[1].Length); // the torn part stands alone on its line
    }

    [Fact]
    public void Without_a_data_directory_reports_are_only_logged_and_that_is_said_once()
    {
        // The lookup answers null to whatever it is asked, so no data directory can be found and
        // the kit has no path.
        var kit = FileAnalyticsKit.ForGame("Game", _ => null);
        Assert.Null(kit.FilePath);
        kit.ReportLevelStart("0");
        kit.ReportLevelEnd(true, 1f, "0", null);
        Assert.Single(log.Where(LogSeverity.Warning), e => e.Message.Contains("reports are off") && e.Message.Contains("HOME is not set"));
        // Both reports still reach the log, while the warning that they are not stored comes once.
        Assert.Equal(2, log.Entries.Count(e => e.Message.StartsWith("analytics {", StringComparison.Ordinal)));
    }
    [Fact]
    public async Task Copies_appending_at_the_same_moment_lose_no_report_and_tear_no_line()
    {
        string path = Path.Combine(dir, "game", "a.jsonl");
        const int reports = 1500;
        Log.ClearSinks(); // thousands of lines: not the console
        var copies = Enumerable.Range(0, 3).Select(copy => Task.Run(() =>
        {
            var kit = new FileAnalyticsKit(path); // each its own kit and file handle, as two processes have
            // Copy and index together make each level unique, for example "2-1499", so a lost
            // report can be told from the count of distinct levels.
            for (int i = 0; i < reports; i++) kit.ReportLevelEnd(i % 2 == 0, i, $"{copy}-{i}", null);
            return kit.Dropping;
        }, TestContext.Current.CancellationToken)).ToArray();
        Assert.All(await Task.WhenAll(copies), Assert.False);
        // Parsing each line throws on a torn or mixed one, and the set must then hold 3 times
        // 1,500, that is 4,500 levels.
        var levels = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("level").GetString()).ToHashSet();
        Assert.Equal(3 * reports, levels.Count);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("dangling link")]
    [InlineData("fifo")]
    public async Task Reports_never_go_through_a_link_or_wait_on_a_fifo_and_the_file_is_the_users_alone(string what)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("links and FIFOs as Linux makes them");
            return;
        }
        string path = Path.Combine(dir, "a.jsonl"), elsewhere = Path.Combine(dir, "elsewhere.txt");
        // Only the plain link case gets a target. For the dangling one the target is left out, so
        // writing through the link would create it.
        if (what == "link") File.WriteAllText(elsewhere, "theirs\n");
        // The else below belongs to this condition, so both link cases create the symbolic link
        // and only the FIFO case runs mkfifo.
        if (what == "fifo")
            using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) await mk.WaitForExitAsync(TestContext.Current.CancellationToken);
        else File.CreateSymbolicLink(path, elsewhere);

        var kit = new FileAnalyticsKit(path);
        // Opening a FIFO for writing normally blocks until someone reads from it. The report
        // therefore runs on another thread with a 20-second limit, so that a hang becomes a failed
        // test.
        await Task.Run(() => kit.ReportLevelStart("0"), TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);
        Assert.True(kit.Dropping);
        Assert.Single(log.Where(LogSeverity.Warning), e => e.Message.Contains("cannot be written"));
        // The link's target must be untouched: an existing file keeps its text, and a missing one
        // is not created.
        if (what == "link") Assert.Equal("theirs\n", File.ReadAllText(elsewhere));
        if (what == "dangling link") Assert.False(File.Exists(elsewhere));

        // A file of its own, made anew, is the user's alone whatever the umask would make of it.
        File.Delete(path);
        // Deleting the path removed the link or FIFO itself, so the same kit now creates a regular
        // file and stops dropping.
        kit.ReportLevelStart("1");
        Assert.False(kit.Dropping);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
