using System.Numerics;
using Brisvane.Engine;
using Slingclimb.Hosting;

namespace Slingclimb.Tests;

public class SlingshotTests
{
    /// <summary>
    /// Sums over the climber's direct children that carry a RigidBody; forces between those parts
    /// cancel in the sum, so only outside forces change it.
    /// </summary>
    private static float TotalUpMomentum(Player p) =>
        p.Transform.Children.Select(c => c.SceneObject.GetComponent<RigidBody>()).Where(b => b is not null)
            .Sum(b => b!.Mass * b.Velocity.Y);

    private static float TotalMass(Player p) =>
        p.Transform.Children.Select(c => c.SceneObject.GetComponent<RigidBody>()).Where(b => b is not null).Sum(b => b!.Mass);

    /// <summary>
    /// The push of a launch, read from the climber's momentum over the step that applies it (the
    /// joints only move momentum between the parts; gravity takes M·g·dt).
    /// </summary>
    private static float MeasuredPush(HeadlessGame game, Player p)
    {
        // The caller must have stepped the release already, so that the push falls inside the one
        // step taken here. Gravity is 30 units per second squared, and M·30 is added back to leave
        // the push alone.
        float before = TotalUpMomentum(p);
        game.Step();
        float after = TotalUpMomentum(p);
        float dt = game.World.Time.FixedDeltaTime;
        return (after - before) / dt + TotalMass(p) * 30f;
    }

    // The full pull is a sixth of the screen's height (320 of its 1920 logical pixels).
    [Theory]
    [InlineData(160f, 1f, 15500f)]
    [InlineData(320f, 2f, 19000f)]
    [InlineData(900f, 2f, 19000f)]
    [InlineData(20f, 2f * 20f / 320f, 12000f + 20f * 7000f / 320f)]
    public void A_straight_down_drag_pulls_the_hips_and_pushes_with_a_force_that_grows_with_it(float drag, float pull, float push)
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        var p = game.Player!;
        float rest = GameFixture.Hips(p).Position.Y;
        GameFixture.Pull(game, drag, release: false);
        Assert.Equal(rest - pull, GameFixture.Hips(p).Position.Y, 0.005f);
        game.Input.Release();
        game.Step();
        Assert.True(p.stick);
        Assert.Equal(push, MeasuredPush(game, p), push * 0.01f);
    }

    [Fact]
    public void A_horizontal_drag_neither_pulls_nor_launches_and_the_hint_stays()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        var p = game.Player!;
        var hint = game.Scene!.Ui.Hint;
        float rest = GameFixture.Hips(p).Position.Y;
        game.Host.Drag(new Vector2(300f, 1300f), new Vector2(800f, 1300f));
        game.Step(29);
        Assert.False(p.stick);
        Assert.Equal(rest, GameFixture.Hips(p).Position.Y, 1);
        Assert.True(hint.ActiveSelf);
    }

    [Fact]
    public void Dragging_back_above_the_press_point_and_releasing_does_not_launch_and_leaves_the_hips_where_the_pull_put_them()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        var p = game.Player!;
        float rest = GameFixture.Hips(p).Position.Y;
        GameFixture.Pull(game, 160f, release: false);
        Assert.False(game.Scene!.Ui.Hint.ActiveSelf); // the first pull hides the hint for good
        game.Input.MoveTo(540f, 1400f);
        game.Step();
        game.Input.Release();
        game.Step(20);
        var force = game.World.Find("Slingshot")!.GetComponent<Force>()!;
        Assert.False(p.stick);
        Assert.Equal(1f, force.slingShotStepBack, 3); // the last pull below the press point
        Assert.InRange(GameFixture.Hips(p).Position.Y, rest - 1.05f, rest + 0.5f);
        Assert.InRange(p.rb!.Velocity.Y, -3f, 3f);
    }

    [Fact]
    public void Presses_and_drags_in_flight_do_not_pull()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(400f));
        var p = game.Player!;
        GameFixture.Pull(game, 660f);
        game.Step(5);
        var force = game.World.Find("Slingshot")!.GetComponent<Force>()!;
        var pressBefore = force.mousePressDownPos;
        // In front of the wall a press grabs; keep the pointer held and drag down.
        game.Input.Press(100f, 1500f);
        game.Step();
        game.Input.MoveTo(100f, 800f);
        game.Step(3);
        // A press taken as a new pull would have stored its own position here.
        Assert.Equal(pressBefore, force.mousePressDownPos);
        game.Input.Release();
        game.Step();
    }
}

public class NewClimberTests
{
    [Fact]
    public void The_release_of_the_button_that_made_the_climbers_does_not_launch_the_new_climber()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(21f, "A", wallTop: 80f), GameFixture.Course(21f, "B", wallTop: 80f));
        var first = game.Player!;
        GameFixture.HoldRival(game);
        GameFixture.Pull(game, 660f); // the slingshot now remembers a press high on the screen
        GameFixture.FlyToTopAndGrab(game, first);
        game.RunUntil(() => game.State is WinGameState, 60);
        game.Step(60);
        game.Click(game.Scene!.Ui.NextButton); // released well below that old press point
        game.Step(2);
        var second = game.Player!;
        Assert.NotSame(first, second);
        Assert.False(second.stick);
        Assert.False(second.end);
        Assert.False(second.jetPack);
    }
}
