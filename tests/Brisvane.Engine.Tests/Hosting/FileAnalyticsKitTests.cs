/*
 * Tests how the file analytics kit behaves when a report has a bad score, when its file cannot be
 * written, when a write stops halfway, and when there is no data directory. Each case gets its own
 * temporary folder and an in-memory log sink, which the constructor registers and Dispose removes.
 * Assertions compare two things: the lines that reached the file or fake disk, and the messages
 * that reached the sink.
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
        // The sink is registered with the static Log, so it has to be taken off or it would go on
        // collecting messages from later tests.
        Log.RemoveSink(log);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A file that fails the next write after letting part of it through, like a disk that fills up.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// A negative value means writes succeed. A value of n lets at most n bytes of the next
        /// write through, then that write throws.
        /// </summary>
        public int FailNextWriteAfter = -1;
        /// <summary>
        /// Unlike the write failure this one does not reset itself, so truncation keeps failing
        /// while it is set.
        /// </summary>
        public bool TruncateFails;

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (FailNextWriteAfter < 0) { base.Write(buffer, offset, count); return; }
            base.Write(buffer, offset, Math.Min(count, FailNextWriteAfter));
            // Reset before throwing, so just one write fails and the following report finds a
            // working disk.
            FailNextWriteAfter = -1;
            throw new IOException("No space left on device");
        }

        public override void SetLength(long value)
        {
            if (TruncateFails) throw new IOException("No space left on device");
            base.SetLength(value);
        }

        protected override void Dispose(bool disposing) { } // the "file" outlives each open

        public string Text => Encoding.UTF8.GetString(ToArray());
    }

    /// <summary>
    /// JSON has no form for NaN or the infinities, so the score becomes null while the rest of the
    /// report is kept. Both a report with a level and one without are tried.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_score_that_is_not_a_number_is_refused_with_a_message_and_the_report_still_written(float score)
    {
        var kit = new FileAnalyticsKit(Path.Combine(dir, "a.jsonl"));
        kit.ReportLevelEnd(true, score, "2", null);
        kit.ReportLevelEnd(false, score, null);

        var lines = File.ReadAllLines(kit.FilePath!);
        Assert.Equal(2, lines.Length);
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("score").ValueKind);
        }
        Assert.True(log.Contains(LogSeverity.Warning, "is not a finite number"));
    }

    [Fact]
    public void A_failed_write_drops_reports_until_the_file_can_be_written_again_and_says_so_once_each_way()
    {
        // A plain file stands where the path needs a folder, so creating the parent folders fails
        // until the file is deleted.
        string blocker = Path.Combine(dir, "data");
        File.WriteAllText(blocker, "a file where the folder should be");
        var kit = new FileAnalyticsKit(Path.Combine(blocker, "game", "a.jsonl"));

        kit.ReportLevelStart("0");
        kit.ReportLevelEnd(false, 1f, "0", null);
        Assert.True(kit.Dropping);
        // Two reports failed, yet only one warning is expected: the message marks the change of
        // state, not each loss.
        Assert.Single(log.Where(LogSeverity.Warning), e => e.Message.Contains("cannot be written"));

        File.Delete(blocker);
        kit.ReportLevelStart("0");
        kit.ReportLevelEnd(true, 2f, "0", null);
        Assert.False(kit.Dropping);
        Assert.Single(log.Where(LogSeverity.Info), e => e.Message.Contains("again"));
        // Four reports were made and two lines exist: those dropped during the failure are not
        // queued and written later.
        Assert.Equal(2, File.ReadAllLines(kit.FilePath!).Length);
    }

    /// <summary>
    /// After a partial write the kit tries to cut the file back to its last whole line. If that
    /// works, two lines remain; if it fails, the torn piece is closed off with a line break and
    /// three remain. Either way the next report must parse.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_line_cut_short_is_taken_back_or_followed_by_a_fresh_line(bool truncateFails)
    {
        var disk = new FullDisk { TruncateFails = truncateFails };
        // The opener ignores the path and hands back the same stream each time, so the content
        // builds up as in a real file.
        var kit = new FileAnalyticsKit("/virtual/a.jsonl", _ => disk);
        kit.ReportLevelStart("0");
        disk.FailNextWriteAfter = 10;
        kit.ReportLevelEnd(true, 3f, "0", null);
        kit.ReportLevelStart("1");

        var lines = disk.Text.Split('\n');
        Assert.Equal("", lines[^1]); // ends on a whole line
        var whole = lines.Where(l => l.Length > 0).ToArray();
        Assert.Equal(truncateFails ? 3 : 2, whole.Length);
        Assert.Equal("0", JsonDocument.Parse(whole[0]).RootElement.GetProperty("level").GetString());
        Assert.Equal("1", JsonDocument.Parse(whole[^1]).RootElement.GetProperty("level").GetString());
        if (truncateFails) Assert.Equal(10, whole[1].Length); // the torn part stands alone on its line
    }

    [Fact]
    public void Without_a_data_directory_reports_are_only_logged_and_that_is_said_once()
    {
        // The lookup answers null for every variable, so no path can be formed. Each report still
        // goes to the log, giving two "analytics {" entries beside the single warning.
        var kit = FileAnalyticsKit.ForGame("Game", _ => null);
        Assert.Null(kit.FilePath);
        kit.ReportLevelStart("0");
        kit.ReportLevelEnd(true, 1f, "0", null);
        Assert.Single(log.Where(LogSeverity.Warning), e => e.Message.Contains("reports are off") && e.Message.Contains("HOME is not set"));
        Assert.Equal(2, log.Entries.Count(e => e.Message.StartsWith("analytics {", StringComparison.Ordinal)));
    }
}
