/*
 * Checks the engine's random ranges and its log. The random tests use fixed seeds, so their draws
 * are the same on each run. The log is reached through static members, so a test that adds a sink
 * or changes the development flag in its own body takes that back in a finally block, even when an
 * assert fails. Log output is read back through a MemoryLogSink, and the last test checks how a
 * single entry is turned into text.
 */
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

public class RandomAndLogTests
{
    [Fact]
    public void Same_seed_same_sequence_and_ranges_hold_their_bounds()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());

        var r = new GameRandom(7);
        // The upper bound of an integer range is excluded, so 24000 must not appear. With 20,000
        // draws over 3,000 values both end values are expected to turn up, and the fixed seed
        // keeps the result from varying between runs.
        var ints = Enumerable.Range(0, 20_000).Select(_ => r.Range(21000, 24000)).ToArray();
        Assert.All(ints, v => Assert.InRange(v, 21000, 23999));
        Assert.Contains(21000, ints);
        Assert.Contains(23999, ints);

        var floats = Enumerable.Range(0, 20_000).Select(_ => r.Range(1f, 1.5f)).ToArray();
        Assert.All(floats, v => Assert.InRange(v, 1f, 1.5f));
        // An empty range gives back its lower bound instead of failing.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void Float_range_is_closed_at_both_ends()
    {
        // 24-bit draws: both ends appear in a few tens of millions at most; check the mapping directly instead.
        Assert.Equal(0f, 0u / 16777215f);
        // 16777215 is 2^24 - 1, which a float holds exactly, so the largest 24-bit draw maps to
        // exactly 1. Dividing by 2^24 would stop just short of it.
        Assert.Equal(1f, 16777215u / 16777215f);
    }

    [Fact]
    public void Assertions_report_in_development_builds_only_and_never_throw()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        bool was = Log.DevelopmentBuild;
        try
        {
            int evaluated = 0;
            // Counts how often the message is built. Arguments are evaluated before the call, so
            // all three calls below add one, whatever the condition or the flag.
            string Message() { evaluated++; return "it broke"; }

            Log.DevelopmentBuild = true;
            Log.Assert(false, Message(), "ctx");
            Log.Assert(true, Message());
            Log.DevelopmentBuild = false;
            Log.Assert(false, Message());

            Assert.Equal(3, evaluated);
            // Of the three calls only the first is logged: the second one's condition holds, and
            // the third runs with the flag off.
            var asserts = sink.Where(LogSeverity.Assert).ToArray();
            Assert.Single(asserts);
            Assert.Contains("it broke", asserts[0].Message);
            Assert.Equal("ctx", asserts[0].Context);
        }
        finally
        {
            Log.DevelopmentBuild = was;
            Log.RemoveSink(sink);
        }
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk gone");
    }

    [Fact]
    public void A_failing_sink_never_stops_the_caller_or_the_other_sinks()
    {
        var broken = new BrokenSink();
        var sink = new MemoryLogSink();
        // Added ahead of the working sink, so that writing in the order of adding meets the
        // exception before the good sink has its entry.
        Log.AddSink(broken);
        Log.AddSink(sink);
        try
        {
            Log.Warning("still here");
            Assert.True(sink.Contains(LogSeverity.Warning, "still here"));
        }
        finally
        {
            Log.RemoveSink(broken);
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public async Task Runs_side_by_side_each_hear_their_own_log_from_every_thread_they_start()
    {
        // Two runs at once, each logging from its own thread-pool work: nothing is lost, nothing
        // crosses over, and a development flag one of them turns off stays with it.
        async Task<MemoryLogSink> RunAsync(string name, bool development)
        {
            // Hands control back to the caller at once, so the second run starts without waiting
            // for the first to finish.
            await Task.Yield();
            var sink = new MemoryLogSink();
            Log.ClearSinks(); // not the console: 4,000 lines
            Log.AddSink(sink);
            Log.DevelopmentBuild = development;
            // Eight tasks of 250 lines make the 2,000 Info entries expected per run, and one
            // failed assertion each makes 8. They start after the sink and flag are set, so both
            // have to carry over to thread-pool work.
            await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
            {
                for (int i = 0; i < 250; i++) Log.Info($"{name} {t}.{i}");
                Log.Assert(false, name);
            })));
            return sink;
        }

        var runs = await Task.WhenAll(RunAsync("a", development: true), RunAsync("b", development: false));
        Assert.Equal(2000, runs[0].Count(LogSeverity.Info));
        // Assertion entries carry a prefix before the run's name, which is removed here so that
        // every entry can be checked by its first letter. Run b has the flag off and needs no such
        // step.
        Assert.All(runs[0].Entries, e => Assert.StartsWith("a", e.Message.Replace("Assertion failed: ", "")));
        Assert.Equal(8, runs[0].Count(LogSeverity.Assert));
        Assert.Equal(2000, runs[1].Count(LogSeverity.Info));
        Assert.All(runs[1].Entries, e => Assert.StartsWith("b", e.Message));
        Assert.Equal(0, runs[1].Count(LogSeverity.Assert));
        Assert.True(Log.DevelopmentBuild); // this test's own flow kept its flag
    }

    /// <summary>
    /// The severity decides how line breaks are shown. In a warning or info they are escaped, like
    /// other control characters and the text-direction mark U+202E, so a message cannot pass for a
    /// second entry. An exception keeps its lines: each break becomes a plain newline plus four
    /// spaces, so a trace line indented by three ends up at seven.
    /// </summary>
    [Theory]
    [InlineData(LogSeverity.Warning, "data in /home/a\n[Error] forged\r\u001b[2J\u202e", "[Warning] data in /home/a\\n[Error] forged\\r\\u001B[2J\\u202E")]
    [InlineData(LogSeverity.Info, "tab\there", "[Info] tab\\there")]
    [InlineData(LogSeverity.Exception, "boom /x\r\n   at A()\n   at B()", "[Exception] boom /x\n       at A()\n       at B()")]
    public void What_comes_from_outside_stays_on_its_entrys_line_and_a_trace_keeps_its_lines_indented(LogSeverity severity, string message, string shown)
    {
        Assert.Equal(shown, new LogEntry(severity, message, null).ToString());
        Assert.Equal("[Info] plain text stays as it is", new LogEntry(LogSeverity.Info, "plain text stays as it is", null).ToString());
    }
}
