/*
 * Pins down when a race is won or lost, what follows the last level, and two smaller rules: the
 * rival's name list and the jetpack's speed cap. Most tests start a headless game through
 * GameFixture, bring the player or the rival to the moment in question by pulls and taps or by
 * setting fields, step some frames and read game.State. The flag stick has opposite senses: for
 * the player it is true in flight, for the rival it is true while hanging.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Modules;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tests;

public class GameRuleTests
{
    [Fact]
    public void Reaching_the_top_in_flight_does_not_win_until_the_climber_has_grabbed_and_hung_for_a_quarter_second()
    {
        // The wall goes on 59 above the finish, so the climber can fly past it and still find wall
        // to grab.
        using var game = GameFixture.Started(1, GameFixture.Course(21f, wallTop: 80f));
        var p = game.Player!;
        GameFixture.HoldRival(game);
        GameFixture.Pull(game, 660f);
        var progression = game.Levels!.CurrentLevel!.Progression!;
        game.RunUntil(() => progression.Value >= 1f, 120);
        // Progression is already full here; five more frames in flight show that this alone does
        // not end the attempt.
        game.Step(5);
        Assert.IsType<PlayingGameState>(game.State);
        Assert.True(p.stick);

        game.RunUntil(() => p.rb!.Velocity.Y <= 0f, 120);
        GameFixture.Tap(game);
        Assert.Equal(1f, progression.Value);
        Assert.IsType<PlayingGameState>(game.State);
        // Twenty frames of 1/60 s are a third of a second, enough for the quarter-second hang.
        game.RunUntil(() => game.State is WinGameState, 20);
        Assert.False(p.stick);
        Assert.True(p.end);
    }

    [Fact]
    public void A_frame_in_which_both_tests_pass_is_a_win()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        GameFixture.Launch(game);
        var p = game.Player!;
        var n = game.Rival!;
        // Hold the course still: nothing recomputes progression or the rival's bar from here on.
        game.Levels!.CurrentLevel!.Enabled = false;
        n.Enabled = false;
        // These four values meet both tests at once: the player hangs with full progression, and
        // the rival has let go with a full bar.
        game.Levels.CurrentLevel.Progression!.Value = 1f;
        p.stick = false;
        n.slider!.Value = 1f;
        n.stick = false;
        game.Step();
        Assert.IsType<WinGameState>(game.State);
        Assert.True(n.stick);
        Assert.True(n.end);
        // One end report, and a completed one: the same frame does not report a loss as well.
        Assert.Single(game.Analytics.Reports, r => r.IsEnd);
        Assert.True(game.Analytics.Reports[^1].Completed);
    }

    [Fact]
    public void The_rival_at_the_top_loses_the_attempt_only_once_it_lets_go()
    {
        using var game = GameFixture.Started(5, GameFixture.Course(120f));
        GameFixture.Launch(game);
        Assert.IsType<PlayingGameState>(game.State);
        var n = game.Rival!;
        // Hold the rival where it is, hanging with its bar full: nothing moves it or its bar from here on.
        GameFixture.HoldRival(game);
        n.Enabled = false;
        n.slider!.Value = 1f;
        n.stick = true;
        game.Step(120);
        Assert.IsType<PlayingGameState>(game.State);
        n.stick = false;
        game.Step();
        Assert.IsType<LoseGameState>(game.State);
        Assert.True(n.stick); // the finish step attaches it again
    }

    [Fact]
    public void Winning_the_last_level_wraps_to_the_first()
    {
        var a = GameFixture.Course(21f, "A", wallTop: 80f);
        var b = GameFixture.Course(21f, "B", wallTop: 80f);
        using var game = GameFixture.Started(1, a, b);
        var levels = game.Levels!;
        string order = "";
        for (int round = 0; round < 2; round++)
        {
            order += levels.CurrentLevel!.LevelIndex;
            var p = game.Player!;
            GameFixture.HoldRival(game);
            GameFixture.Pull(game, 660f);
            GameFixture.FlyToTopAndGrab(game, p);
            game.RunUntil(() => game.State is WinGameState, 60);
            game.Step(60);
            game.Click(game.Scene!.Ui.NextButton);
            game.Step(2);
        }
        Assert.Equal("01", order);
        Assert.Equal(0, levels.CurrentLevel!.LevelIndex);
        GameFixture.Launch(game);
        // Each of the two wins leaves a pair of reports; the launch on the wrapped-around level 0
        // adds the fifth.
        Assert.Equal(new[] { "0", "0", "1", "1", "0" }, game.Analytics.Reports.Select(r => r.LevelNumber));
    }

    [Fact]
    public void A_name_list_ending_with_a_line_feed_adds_an_empty_name_that_can_be_picked()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        var rnd = game.Scene!.Ui.RivalName;
        rnd.RandoNameTSV = new TextAsset("names", "Ada\tAA\nBo\r\n");
        // With names emptied, the next HandleStart reads the new text: split at line feeds and cut
        // at the tab, it gives Ada, then Bo with its carriage return, then the empty piece after
        // the last line feed.
        rnd.names.Clear();
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            rnd.HandleStart();
            seen.Add(rnd.textRndName!.Text);
            Assert.Matches(@"^<sprite index=(6|8|9|16|23|31|42|47|60|61|65|67|81|83|140|143|162|167|168|184|185)>$", rnd.textRndFlag!.Text);
        }
        // Read once, however many attempts pick from it (appending it again each time grew the heap without end).
        Assert.Equal(new[] { "Ada", "Bo\r", "" }, rnd.names);
        Assert.Contains("", seen);
        Assert.Contains("Bo\r", seen);
    }

    [Fact]
    public void The_jetpack_caps_the_speed_before_it_lifts()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Physics.Gravity = Vector3.Zero;
        var climber = w.CreateObject("PlayerMesh");
        var body = climber.AddComponent<RigidBody>();
        body.Mass = 2f;
        body.UseGravity = false;
        var player = climber.AddComponent<Player>();
        player.rb = body;
        host.Step();
        player.jetPack = true;
        // 40 is well over the cap of 15, which tells the order: lifting first would give 45 and
        // then 15, not about 20.
        body.Velocity = new Vector3(0f, 40f, 0f);
        host.Step();
        // Capped to 15, then 600 for one step of 1/60 s on a mass of 2: +5 (less a touch of damping).
        Assert.InRange(body.Velocity.Y, 19.9f, 20.01f);
    }
}
