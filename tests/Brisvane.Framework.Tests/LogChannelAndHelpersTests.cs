/*
 * Checks the prefixed log channel and the small layer, string and random helpers. Results are read
 * from the entries in the host's log sink and from the draw count of the world's shared generator.
 * The development flag is static state that outlives a test, so Dispose restores it.
 */
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class LogChannelAndHelpersTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes the draws repeatable, so the uniformity test can't pass on one run and
    /// fail on the next.
    /// </summary>
    private readonly HeadlessHost host = new(new WorldSettings { Seed = 7 });

    public void Dispose()
    {
        // Runs even after a failed test; with the flag left off, later tests that expect
        // assertions would find none.
        Log.DevelopmentBuild = true;
        host.Dispose();
    }

    /// <summary>
    /// Reads the newest entry, so each check has to follow its log call before anything else is
    /// logged.
    /// </summary>
    private LogEntry Last => host.LogSink!.Entries[^1];

    [Fact]
    public void Information_and_warnings_carry_the_prefix_and_errors_are_written_unchanged()
    {
        var context = host.World.CreateObject("Here");

        Debug.Log("abc");
        Assert.Equal(new LogEntry(LogSeverity.Info, "[BRVN] abc", null), Last);
        Debug.Log("", context);
        Assert.Equal(new LogEntry(LogSeverity.Info, "[BRVN] ", context), Last);
        Debug.LogWarning("abc", context);
        Assert.Equal(new LogEntry(LogSeverity.Warning, "[BRVN] abc", context), Last);
        Debug.LogError("abc");
        Assert.Equal(new LogEntry(LogSeverity.Error, "abc", null), Last);
        Debug.LogError("abc", context);
        Assert.Equal(new LogEntry(LogSeverity.Error, "abc", context), Last);
    }

    [Fact]
    public void Assertions_report_only_failures_and_only_in_development_builds_and_never_throw()
    {
        var context = host.World.CreateObject("Here");
        int evaluated = 0;
        string Message() { evaluated++; return "broken"; }

        Debug.Assert(true, Message());
        Debug.Assert(false);
        Debug.Assert(false, Message(), context);
        Log.DevelopmentBuild = false;
        Debug.Assert(false, Message());

        var asserts = host.LogSink!.Where(LogSeverity.Assert).ToList();
        // The true condition logs nothing, the two failures in a development build log one entry
        // each, and the failure after the flag is turned off logs none.
        Assert.Equal(2, asserts.Count);
        Assert.Contains("broken", asserts[1].Message);
        Assert.Same(context, asserts[1].Context);
        Assert.Equal(3, evaluated); // arguments are evaluated in release builds too
    }

    /// <summary>
    /// Layer 35 tests bit 35 - 32 = 3, which 0b1000 has set. In -1 all 32 bits are set, so the sign
    /// bit, 31, counts as a layer too.
    /// </summary>
    [Theory]
    [InlineData(0b1000, 3, true)]
    [InlineData(0b1000, 35, true)]
    [InlineData(0b1000, 4, false)]
    [InlineData(-1, 31, true)]
    [InlineData(0, 0, false)]
    public void ContainsLayer_tests_bit_layer_modulo_32(int mask, int layer, bool expected) =>
        Assert.Equal(expected, mask.ContainsLayer(layer));

    [Theory]
    [InlineData("abc", "ab")]
    [InlineData("a", "")]
    public void PopLast_drops_the_last_character(string text, string expected) => Assert.Equal(expected, text.PopLast());

    [Fact]
    public void Random_choice_draws_from_the_shared_generator_even_for_one_element()
    {
        var random = host.World.Random;
        long before = random.Draws;

        Assert.Equal("only", new[] { "only" }.Random());
        Assert.Equal(42, new List<int> { 42 }.Random());
        // One draw per call, even when there is only one possible answer, so the generator
        // advances equally whatever the collection's length.
        Assert.Equal(before + 2, random.Draws);
    }

    [Fact]
    public void Random_choice_is_uniform_over_the_indices_with_duplicates_counted_separately()
    {
        var items = new[] { "a", "b", "b", "c" };
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        for (int i = 0; i < 4000; i++) counts[items.Random()]++;

        // Each of the four indices expects 4000 / 4 = 1000 draws, and "b" holds two of them, hence
        // about 2000.
        Assert.InRange(counts["a"], 850, 1150);
        Assert.InRange(counts["b"], 1800, 2200);
        Assert.InRange(counts["c"], 850, 1150);
    }

    [Theory]
    [InlineData(true, "Array must not be null")]
    [InlineData(false, "Array must not be empty")]
    public void Random_choice_on_a_missing_or_empty_array_asserts_and_goes_on(bool missing, string message)
    {
        int[]? array = missing ? null : Array.Empty<int>();

        // An extension method can be called on null, so the helper itself meets the missing array;
        // after asserting it returns the default, 0 for int.
        Assert.Equal(0, array!.Random());
        Assert.Contains(host.LogSink!.Where(LogSeverity.Assert), e => e.Message.Contains(message));
    }

    [Fact]
    public void Random_choice_on_an_empty_list_asserts_with_the_list_message()
    {
        Assert.Null(new List<string>().Random());
        Assert.Contains(host.LogSink!.Where(LogSeverity.Assert), e => e.Message.Contains("List must not be empty"));
    }
}
