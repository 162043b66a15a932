using Slingclimb.Tools;

namespace Slingclimb.Tests;

/// <summary>
/// Games recorded on earlier builds (bots of each kind over several levels, and a hand-made mix
/// of keys, drags, taps, pauses and focus loss) are the behaviour contract: a change that is not
/// meant to alter play keeps every one of them ending on its recorded state. A change that is
/// meant to alter play records them again and says why in its commit.
/// </summary>
public class RecordedReplayTests
{
    public static TheoryData<string> Recordings() =>
        new(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Replays"), "*.replay").Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_recorded_game_plays_to_its_recorded_end_state(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Replays", name);
        var replay = Replay.Load(path, out var error);
        Assert.True(replay is not null, error);
        Assert.NotNull(replay.EndHash);

        var run = GameRun.ForReplay(path);
        var output = new StringWriter();
        Assert.Equal(0, run.RunHeadless(output));
        Assert.Equal(replay.EndHash, run.EndHash);
    }
}
