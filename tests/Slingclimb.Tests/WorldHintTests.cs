/*
 * Plays short courses without a window and checks what the hints, tag, gauge and confetti show at
 * chosen moments. GameFixture builds a course and starts a game on it with seed 1, input and steps
 * move it on, and the test then reads the state of a component found in the world. Time passes
 * only through stepping, so a component's seconds are multiplied by 60 to get a step count, with a
 * few steps added where a limit must be clearly passed. The games are disposed by their using and
 * share nothing between tests.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Climbing;
using Slingclimb.Feedback;
using Slingclimb.Hosting;
using Slingclimb.Levels;
using Slingclimb.Screens;

namespace Slingclimb.Tests;

/// <summary>What the game says and shows in the world, where it happens: the pick-ups' HOLD, a missed grab's why, the rival's tag, the pull, the win.</summary>
public class WorldHintTests
{
    /// <summary>
    /// Looks the component up by type. The null check is only silenced here, so a missing one fails
    /// at the caller's first use of it.
    /// </summary>
    private static T Hud<T>(HeadlessGame game) where T : Component => game.World.FindObjectOfType<T>()!;

    /// <summary>
    /// A null expectation means no bubble at all. The star at 20 and the one at 60 lie on either
    /// side of the distance at which the hint speaks; in the row with both, 12 beats 25, so the
    /// jetpack's text must win.
    /// </summary>
    public static TheoryData<string, float, float, string?> Pickups => new()
    {
        // The course, the star's and the jetpack's height above the hanging climber (0: none), what the bubble says.
        { "a star just above", 20f, 0f, PickupHint.StarText },
        { "a star far above", 60f, 0f, null },
        { "a jetpack just above", 0f, 12f, PickupHint.JetpackText },
        { "both above, the jetpack nearer", 25f, 12f, PickupHint.JetpackText },
        { "nothing", 0f, 0f, null },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pick_up_near_the_climber_says_hold_and_the_nearest_one_is_meant(string course, float star, float jetpack, string? says)
    {
        _ = course;
        // Zero becomes a null list, not a pick-up at height 0: the row (0, 12) gives no stars and
        // one jetpack made with 12 and 52.
        var stars = star > 0f ? new[] { new StarSpec(ClimberTuning.PlayerLane, star) } : null;
        var jets = jetpack > 0f ? new[] { new JetpackSpec(ClimberTuning.PlayerLane, jetpack, jetpack + 40f) } : null;
        using var game = GameFixture.Started(1, GameFixture.Course(150f, stars: stars, jetpacks: jets));
        game.Step(10);
        Assert.Equal(says, Hud<PickupHint>(game).Saying);
    }

    [Fact]
    public void Once_a_star_is_taken_the_next_star_says_nothing()
    {
        // The second star has to be within the hint's reach once the first is taken, or the
        // silence at the end would prove nothing; the range check below guards that.
        var stars = new[] { new StarSpec(ClimberTuning.PlayerLane, 8f), new StarSpec(ClimberTuning.PlayerLane, 25f) };
        using var game = GameFixture.Started(1, GameFixture.Course(150f, stars: stars));
        var hint = Hud<PickupHint>(game);
        var p = game.Player!;
        game.Step(5);
        Assert.Equal(PickupHint.StarText, hint.Saying);
        // A held pull through the first star takes it (the pointer is held the whole flight).
        for (int jump = 0; jump < 4 && !hint.StarTaught; jump++)
        {
            GameFixture.Pull(game, 400f);
            game.Input.Press(new Vector2(540f, 900f));
            // Waits until the star is taken or the climber starts to fall, since a falling climber
            // has missed it on this jump and the loop pulls again.
            game.TryRunUntil(() => hint.StarTaught || p.rb!.Velocity.Y < 0f, 120);
            game.Input.Release();
            game.Step(30);
        }
        Assert.True(hint.StarTaught);
        // stick is true while the climber is in the air and false once it hangs on the wall, so
        // this waits for the grab.
        game.RunUntil(() => !p.stick, 120);
        game.Step(5);
        // The second star is near enough to be told of, but stars are known now.
        Assert.InRange(25f - GameFixture.Hips(p).Position.Y, -PickupHint.ShowPast, PickupHint.ShowBelow);
        Assert.Null(hint.Saying);
    }

    [Fact]
    public void A_tap_in_flight_over_a_gap_says_so_and_one_that_takes_the_wall_says_nothing()
    {
        // The player's wall stops at 8 and starts again at 90: the launch passes the opening.
        var gap = GameFixture.Course(150f) with { Wall = new[] { new WallSegment(-40f, 8f), new WallSegment(90f, 190f) } };
        using var game = GameFixture.Started(1, gap);
        var p = game.Player!;
        var hint = Hud<MissedGrabHint>(game);
        GameFixture.Pull(game, 700f);
        // At 20 the hips are well past the wall's end at 8 and far below its restart at 90, so the
        // tap has nothing to grab.
        game.RunUntil(() => GameFixture.Hips(p).Position.Y > 20f, 120);
        GameFixture.Tap(game);
        game.Step((int)(MissedGrabHint.Wait * 60f) + 3);
        Assert.True(p.stick, "the climber is still in the air over the gap");
        Assert.Equal(MissedGrabHint.GapText, hint.Saying);
        game.Step((int)(MissedGrabHint.ShowSeconds * 60f) + 2);
        Assert.Null(hint.Saying);

        // The counterpart on an unbroken wall: the same wait after the tap, so the silence cannot
        // come from looking too early.
        using var plain = GameFixture.Started(1, GameFixture.Course(150f));
        var q = plain.Player!;
        GameFixture.Pull(plain, 500f);
        GameFixture.FlyToTopAndGrab(plain, q);
        plain.Step((int)(MissedGrabHint.Wait * 60f) + 3);
        Assert.False(q.stick);
        Assert.Null(Hud<MissedGrabHint>(plain).Saying);
    }

    [Fact]
    public void The_rivals_tag_shows_only_while_it_is_out_of_view_with_how_far_ahead_it_is()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(400f));
        var marker = Hud<RivalMarker>(game);
        var p = game.Player!;
        var rival = game.Rival!;
        game.Step(5);
        Assert.False(marker.Showing);
        // One small hop, then the player hangs while the rival climbs away.
        GameFixture.Pull(game, 200f);
        GameFixture.FlyToTopAndGrab(game, p);
        // Measured afresh at each call, from the rival's first child to the player's hips.
        float Ahead() => rival.Transform.GetChild(0).Position.Y - GameFixture.Hips(p).Position.Y;
        game.RunUntil(() => Ahead() > 60f, 60 * 40);
        game.Step(2);
        Assert.True(marker.Showing);
        var label = marker.label!.Text;
        Assert.EndsWith(" m", label);
        // Cuts the " m" off before parsing. A lead of 61.4 accepts labels from 59 to 63.
        Assert.InRange(int.Parse(label[..^2], System.Globalization.CultureInfo.InvariantCulture), (int)Ahead() - 2, (int)Ahead() + 2);
    }

    [Fact]
    public void The_pulls_band_runs_from_the_press_to_the_finger_and_its_gauge_shows_above_the_press()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(150f));
        var meter = Hud<PullMeterUI>(game);
        var from = new Vector2(700f, 1300f);
        var to = new Vector2(640f, 1050f);
        // The pointer stays down, because the band and gauge are read in the middle of the pull.
        game.Host.Drag(from, to, 10, release: false);
        game.Step();
        var band = meter.band!;
        var first = band[0].Position;
        var last = band[^1].Position;
        // Dots sit at the middles of equal steps: the last one is half a step short of the finger.
        var step = (to - from) / band.Length;
        // With ten dots, for example, a step would be (-6, -25), the first dot at (697, 1287.5)
        // and the last at (643, 1062.5).
        Assert.Equal(from.X + step.X * 0.5f, first.X, 1f);
        Assert.Equal(from.Y + step.Y * 0.5f, first.Y, 1f);
        Assert.Equal(to.X - step.X * 0.5f, last.X, 1f);
        Assert.Equal(to.Y - step.Y * 0.5f, last.Y, 1f);
        Assert.Equal(from.X, meter.gauge!.Position.X, 1f);
        Assert.Equal(from.Y + PullMeterUI.GaugeAbovePress, meter.gauge.Position.Y, 1f);
        game.Input.Release();
        game.Step();
    }

    [Fact]
    public void A_win_throws_confetti_for_a_moment_and_the_levels_banner_is_gone_long_before()
    {
        // The inner block disposes this game before the one to be won is started.
        using (var start = GameFixture.Started(1, GameFixture.Course(400f)))
        {
            var banner = start.World.Find("Level Banner")!.Transform;
            var away = banner.SceneObject.GetComponent<UI_Scale>()!;
            start.Step((int)((away.delay + away.tweenDuration + 0.2f) * 60f));
            Assert.True(banner.LocalScale.X < 0.05f, $"the banner is still {banner.LocalScale.X:0.00} of its size");
        }

        using var game = GameFixture.Started(1, GameFixture.Course(40f));
        GameFixture.WinQuickly(game);
        var confetti = game.World.FindObjectOfType<WinCelebration>()!;
        game.Step(10);
        Assert.True(confetti.Playing);
        Assert.All(confetti.pieces, p => Assert.True(p.SceneObject.ActiveSelf));
        // Ten steps have already run, so a full duration more ends past the confetti's time.
        game.Step((int)(WinCelebration.Seconds * 60f));
        Assert.False(confetti.Playing);
        Assert.All(confetti.pieces, p => Assert.False(p.SceneObject.ActiveSelf));
    }
}
