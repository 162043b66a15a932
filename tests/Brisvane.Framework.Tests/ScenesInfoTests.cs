/*
 * Checks the lookups between scene names and indices and that a clone keeps its own names, using
 * the host's log sink to count assertions.
 */
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class ScenesInfoTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Boot", 0)]
    [InlineData("Game", 1)]   // listed twice: the lower index
    [InlineData("game", -1)]  // case-sensitive
    [InlineData("Missing", -1)]
    public void GetScene_finds_the_first_index_of_a_name(string name, int expected)
    {
        var info = new ScenesInfo(new[] { "Boot", "Game", "Game" });

        Assert.Equal(expected, info.GetScene(name));
        // An unknown name is an ordinary answer of -1, so nothing may be logged for it.
        Assert.Empty(host.LogSink!.Entries);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void GetSceneName_outside_the_catalogue_asserts(int index)
    {
        var info = new ScenesInfo(new[] { "Boot", "Game" });

        Assert.Equal("", info.GetSceneName(index));
        Assert.Equal("Game", info.GetSceneName(1));
        // Of the two lookups only the one out of range asserts; index 1 is the last valid one.
        Assert.Equal(1, host.LogSink!.Count(LogSeverity.Assert));
    }

    [Fact]
    public void A_copy_owns_its_names()
    {
        var info = new ScenesInfo(new[] { "Boot" });
        var copy = Asset.Clone(info);
        // Changes an element inside the array, so a clone that shared the array would return
        // "Changed".
        info.sceneNames[0] = "Changed";

        Assert.Equal("Boot", copy.GetSceneName(0));
    }
}
