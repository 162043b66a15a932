using Brisvane.Engine;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tests;

/// <summary>Whole attempts on the real first level: a player who keeps climbing wins, one who gives no input loses.</summary>
public class AttemptTests
{
    private static HeadlessGame StartedOnShippedLevels(int seed)
    {
        var levels = LevelLibrary.LoadFolder(LevelLibrary.DefaultFolder, HeadlessGame.Rules);
        Assert.True(levels.Count >= 8, $"expected the shipped levels, found {levels.Count}");
        return GameFixture.Started(seed, levels.ToArray());
    }

    [Fact]
    public void Pulling_releasing_and_grabbing_at_the_top_of_each_flight_wins_level_one_and_the_next_level_follows()
    {
        using var game = StartedOnShippedLevels(seed: 7);
        var player = game.Player!;
        for (int jump = 0; jump < 40 && game.State is StartGameState or PlayingGameState; jump++)
        {
            GameFixture.Pull(game, 700f);
            GameFixture.FlyToTopAndGrab(game, player);
            game.TryRunUntil(() => !player.stick || game.State is WinGameState or LoseGameState, 60);
        }
        game.Step();
        Assert.IsType<WinGameState>(game.State);
        Assert.Equal(new[] { "start level=0", "end level=0 completed=True score=" + Player.starsCount },
            game.Analytics.Reports.Select(r => r.IsStart ? $"start level={r.LevelNumber}" : $"end level={r.LevelNumber} completed={r.Completed} score={r.Score}"));
        Assert.True(player.end);

        game.Step(60);
        game.Click(game.Scene!.Ui.NextButton);
        Assert.IsType<StartGameState>(game.State);
        Assert.Equal(1, game.Levels!.CurrentLevel!.LevelIndex);
        Assert.Equal(0, Player.starsCount);
        Assert.NotSame(player, game.Player);
    }

    [Fact]
    public void A_player_who_gives_no_input_after_the_first_launch_loses_and_the_retry_rebuilds_the_same_level()
    {
        using var game = StartedOnShippedLevels(seed: 3);
        GameFixture.Launch(game); // the first launch starts the race
        Assert.IsType<PlayingGameState>(game.State);
        game.RunUntil(() => game.State is LoseGameState, 60 * 120);
        var reports = game.Analytics.Reports;
        Assert.Equal(2, reports.Count);
        Assert.True(reports[0].IsStart && reports[0].LevelNumber == "0");
        Assert.True(reports[1].IsEnd && reports[1].Completed == false && reports[1].LevelNumber == "0");

        var lostLevel = game.Levels!.CurrentLevel!;
        game.Step(60);
        game.Click(game.Scene!.Ui.RetryButton);
        Assert.IsType<StartGameState>(game.State);
        Assert.Equal(0, game.Levels.CurrentLevel!.LevelIndex);
        Assert.NotSame(lostLevel, game.Levels.CurrentLevel);
        game.Step(2);
        GameFixture.Launch(game);
        Assert.Equal(3, game.Analytics.Reports.Count);
        Assert.Equal("0", game.Analytics.Reports[2].LevelNumber);
    }
}
