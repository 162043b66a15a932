/*
 * Checks SaveFile.StallFrom by table: the text becomes milliseconds only in a development build,
 * missing, unreadable or negative text gives 0, and 99999 is held to 5000.
 */
namespace Brisvane.Engine.Tests.Hosting;

public sealed class SaveFileTests
{
    [Theory]
    [InlineData("60", true, 60)]
    [InlineData("60", false, 0)]       // a player's build: the drill is not there
    [InlineData(null, true, 0)]
    [InlineData("soon", true, 0)]
    [InlineData("-5", true, 0)]
    [InlineData("99999", true, 5000)]
    public void The_save_stall_drill_works_in_development_builds_only_and_within_bounds(string? value, bool developmentBuild, int ms) =>
        Assert.Equal(ms, SaveFile.StallFrom(value, developmentBuild));
}
