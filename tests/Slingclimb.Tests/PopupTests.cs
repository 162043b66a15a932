/*
 * Shows the star popup three times at different places and checks that each rise, measured from
 * its own start, is 135 to 141, so that a reused popup carries nothing over.
 */
using System.Numerics;
using Brisvane.Modules;
using Slingclimb.Feedback;

namespace Slingclimb.Tests;

public class PopupTests
{
    [Fact]
    public void The_star_popup_rises_its_own_height_from_where_the_pool_shows_it_each_time()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        var keeper = game.World.FindObjectOfType<StarScoreKeeper>()!;
        foreach (var at in new[] { new Vector3(-7f, 5f, 0f), new Vector3(-7f, 30f, 0f), new Vector3(4f, -10f, 0f) })
        {
            var shown = keeper.pool!.InstantiateUIElementAtWorldPos(keeper.popup, at, UIUtility.AnchorPoint.Center)!;
            float from = shown.Transform.LocalPosition.Y;
            game.Step(52); // the rise takes 0.85 s; the popup goes back to the pool at 0.9 s
            float rose = shown.Transform.LocalPosition.Y - from;
            Assert.InRange(rose, 135f, 141f);
            // Runs past 0.9 s, so the popup is pooled again before the next round.
            game.Step(10);
        }
    }
}
