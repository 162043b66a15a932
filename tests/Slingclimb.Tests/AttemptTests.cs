/*
 * Plays whole attempts on the shipped levels in a headless game that moves only when a test steps
 * it. StartedOnShippedLevels loads the levels and hands over a seeded game in StartGameState. From
 * there the first launch leads to PlayingGameState, and the attempt ends in WinGameState or
 * LoseGameState. The tests follow that path through the state objects and the analytics reports,
 * then click a button of the end panel to see which level is built next.
 */
using System.Numerics;
using Brisvane.Engine;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tests;

/// <summary>Whole attempts on the real first level: a player who keeps climbing wins, one who gives no input loses.</summary>
public class AttemptTests
{
    /// <summary>
    /// The count is checked first so that a missing or incomplete levels folder fails here with the
    /// number found, and not later as an attempt that goes wrong.
    /// </summary>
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
        // The `or` belongs to the pattern, so this reads: jump < 40 and the state is start or
        // playing. The cap ends a climb that never finishes, and the check for WinGameState then
        // fails.
        for (int jump = 0; jump < 40 && game.State is StartGameState or PlayingGameState; jump++)
        {
            GameFixture.Pull(game, 700f);
            GameFixture.FlyToTopAndGrab(game, player);
            // stick is true in flight and false while hanging, so this gives the grab up to 60
            // frames to hold before the next pull. A win or a loss ends the wait too.
            game.TryRunUntil(() => !player.stick || game.State is WinGameState or LoseGameState, 60);
        }
        game.Step();
        Assert.IsType<WinGameState>(game.State);
        // The score is compared with the static star count while it still holds this attempt's
        // stars; the next level sets it to 0.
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
    public void The_rival_waits_for_the_first_launch_however_long_the_player_idles_and_then_both_start_at_once()
    {
        using var game = StartedOnShippedLevels(seed: 5);
        // Esc pauses from the level's first frame, and a minute paused or idle moves nothing.
        game.Input.KeyTap(Key.Escape);
        game.Step();
        var pause = game.World.FindObjectOfType<Slingclimb.Flow.PauseController>()!;
        Assert.True(pause.Paused);
        game.Step(30);
        game.Input.KeyTap(Key.Escape);
        game.Step();
        Assert.False(pause.Paused);
        var rival = game.Rival!;
        var hips = rival.Transform.GetChild(0);
        var at = hips.Position;
        float bar = rival.slider!.Value;
        // 60 * 60 frames are one minute at 60 frames a second.
        game.Step(60 * 60);
        Assert.IsType<StartGameState>(game.State);
        Assert.False(rival.RaceStarted);
        Assert.True(rival.stick);
        Assert.True(Vector3.Distance(at, hips.Position) < 0.01f, $"the rival moved from {at} to {hips.Position}");
        Assert.Equal(bar, rival.slider.Value, 0.001f);

        // Pressing and pulling is not yet the start: letting go is, for both.
        GameFixture.Pull(game, 300f, release: false);
        game.Step(30);
        Assert.IsType<StartGameState>(game.State);
        Assert.False(rival.RaceStarted);
        game.Input.Release();
        game.Step(2);
        Assert.IsType<PlayingGameState>(game.State);
        Assert.True(rival.RaceStarted);
        // The rival's reaction: off the wall within half a second of the launch.
        Assert.True(game.TryRunUntil(() => !rival.stick, 30), "the rival did not leave the wall after the launch");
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
        // The index would also be 0 if nothing had happened; a different level object proves the
        // rebuild.
        Assert.NotSame(lostLevel, game.Levels.CurrentLevel);
        game.Step(2);
        GameFixture.Launch(game);
        // The lost attempt left two reports, a start and an end, so the retry's launch adds the
        // third, at index 2.
        Assert.Equal(3, game.Analytics.Reports.Count);
        Assert.Equal("0", game.Analytics.Reports[2].LevelNumber);
    }
}
