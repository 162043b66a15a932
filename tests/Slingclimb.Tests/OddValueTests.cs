/*
 * Plays short headless games with one value or object spoiled and checks that the game carries on.
 * A test starts a game through GameFixture, spoils the pointer, the finish height, a component
 * field or the scene, runs a number of steps, then checks that the affected state did not follow
 * the bad value. Where the game is expected to report the trouble, the log must hold the message
 * exactly once, however many steps ran.
 */
using System.Numerics;
using Brisvane.Engine;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tests;

/// <summary>Values the game itself can meet that are not numbers: it plays on and says so once.</summary>
public class OddValueTests
{
    private static LevelDefinition Course(float end = 100f, IReadOnlyList<PlatformSpec>? platforms = null, IReadOnlyList<JetpackSpec>? jetpacks = null) =>
        new("odd.json", "Odd", end, new[] { new WallSegment(-40f, 200f) }, Array.Empty<HoldSpec>(),
            platforms ?? Array.Empty<PlatformSpec>(), jetpacks ?? Array.Empty<JetpackSpec>(), Array.Empty<StarSpec>(),
            new[] { 0f, 1f, 2f, 3f }, GameFixture.Theme);

    /// <summary>
    /// Counts matching log entries, so an expected 1 proves both that the message came and that it
    /// was not repeated on later steps.
    /// </summary>
    private static int Said(HeadlessGame game, string fragment) =>
        game.Host.LogSink!.Entries.Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void A_drag_from_a_pointer_that_is_not_a_number_neither_pulls_nor_launches_and_a_good_drag_still_does()
    {
        using var game = GameFixture.Started(1, Course());
        var p = game.Player!;
        var hips = GameFixture.Hips(p);
        float rest = hips.Position.Y;
        game.Input.Press(new Vector2(float.NaN, float.NaN));
        game.Step();
        // The press was NaN on both axes; these moves are NaN on y alone, so a check of x only
        // would let them through. All the odd steps together may log one message.
        for (int i = 0; i < 10; i++)
        {
            game.Input.MoveTo(new Vector2(540f, float.NaN));
            game.Step();
        }
        game.Input.Release();
        game.Step(30);
        Assert.False(p.stick);
        Assert.Equal(rest, hips.Position.Y, 1);
        Assert.Equal(1, Said(game, "not a place on the screen"));

        // The same game is used again, so pointer state left behind by the odd drag would show
        // here as a missing launch.
        GameFixture.Pull(game, 500f);
        Assert.True(game.TryRunUntil(() => hips.Position.Y > rest + 5f, 60), "a good drag after the odd one did not launch");
    }

    [Fact]
    public void A_finish_at_the_start_height_leaves_both_progress_bars_alone_instead_of_filling_them()
    {
        // An end of 0 equals the start height, so progress as a share of the climb would divide by
        // zero. A bar filled that way would read 1, hence the strict check below 1.
        using var game = GameFixture.Started(1, Course(end: 0f));
        GameFixture.Pull(game, 300f);
        game.Step(600);
        var rival = game.Rival!;
        Assert.True(float.IsFinite(rival.slider!.Value) && rival.slider.Value < 1f, $"rival bar at {rival.slider.Value}");
        var progression = game.Levels!.CurrentLevel!.Progression!;
        Assert.True(float.IsFinite(progression.Value), $"progression {progression.Value}");
        Assert.IsType<PlayingGameState>(game.State); // not lost to a bar that a division by zero filled
        Assert.Equal(1, Said(game, "its progress bar stays where it is"));
        Assert.Equal(1, Said(game, "the level's progression is not updated"));
    }

    [Fact]
    public void A_platform_whose_move_is_not_a_number_stays_where_it_is()
    {
        using var game = GameFixture.Started(1, Course(platforms: new[] { new PlatformSpec(-7.5f, 60f, 10f, 8f, "y", 0.4f, 0.2f) }));
        var mover = game.World.Find("Platform 0")!;
        mover.GetComponent<MoveBackAndForth>()!.move = float.NaN;
        var at = mover.Transform.Position;
        game.Step(120);
        Assert.Equal(at, mover.Transform.Position);
        Assert.Equal(1, Said(game, "give no wave to follow"));
    }

    [Fact]
    public void A_jetpack_to_a_height_that_is_not_a_number_gives_no_endless_ride()
    {
        // The pick-up sits on the rival's hips, which take a jetpack without any input.
        using var game = GameFixture.Started(1, Course(jetpacks: new[] { new JetpackSpec(7.5f, 0f, 60f) }));
        // Infinity here, not NaN: no height the climber reaches would ever end such a ride.
        game.World.Find("Jetpack 0")!.GetComponent<Jetpack>()!.maxHight = float.PositiveInfinity;
        game.Step(240);
        Assert.False(game.Rival!.jetPack);
        Assert.Equal(1, Said(game, "this pick-up gives no ride"));
    }

    [Fact]
    public void The_camera_keeps_its_place_when_the_climbers_it_follows_are_destroyed()
    {
        using var game = GameFixture.Started(1, Course());
        game.Step(30);
        var camera = game.World.Find("Main Camera")!.Transform;
        var characters = game.Player!.Transform.Parent!.SceneObject;
        int errorsBefore = game.Host.LogSink!.Count(LogSeverity.Error);
        game.World.Destroy(characters);
        // The reference position is read two steps after Destroy, so the test asks for a still
        // camera from then on. Equality alone would also hold for a camera stuck at infinity,
        // hence the finite check.
        game.Step(2);
        var at = camera.Position;
        game.Step(120);
        Assert.Equal(at, camera.Position);
        Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z));
        Assert.Equal(errorsBefore, game.Host.LogSink.Count(LogSeverity.Error));
    }
}
