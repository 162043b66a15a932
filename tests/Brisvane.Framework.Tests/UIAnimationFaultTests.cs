/*
 * Checks that an animation ends, reports completion once and leaves no tween behind when an object
 * it moves is destroyed in mid-play. Both tests build their objects in the load callback, attach
 * counting listeners, play, step a few frames, destroy one object and step again before reading
 * the playing flags and counts. The second test plays through a group, so it also shows the
 * member's report reaching the group.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

/// <summary>An animation whose moving part is destroyed under it does not stay playing for ever.</summary>
public class UIAnimationFaultTests : IDisposable
{
    /// <summary>
    /// At 0.125 s a frame, 8 steps make one second, and the value is exact in binary, so frame sums
    /// carry no rounding.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.125f);

    public void Dispose() => host.Dispose();

    /// <summary>Two tweens at once: its own scale, and a move of another object.</summary>
    private sealed class TwoPart : UIAnimation
    {
        /// <summary>
        /// Must be set before playing, since PlayAnimation uses it without a null check.
        /// </summary>
        public SceneObject? other;

        public override UIAnimation? PlayAnimation()
        {
            AddTween(Tweens.ScaleLocal(SceneObject, new Vector3(2f), 4f));
            // Both tweens last 4 s, or 32 frames. The test steps only 4 in total, so a completion
            // can come only from the destroyed object.
            AddTween(Tweens.Move(other!, new Vector3(9f, 0f, 0f), 4f));
            return this;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the animation's own object: it still reports before it goes
    public void When_one_of_two_tweens_loses_its_object_the_other_is_cancelled_and_completion_is_reported_once(bool itself)
    {
        TwoPart animation = null!;
        host.Load("Scene", w =>
        {
            animation = w.CreateObject("Animated").AddComponent<TwoPart>();
            animation.other = w.CreateObject("Other");
        });
        int done = 0;
        animation.AddOnComplete(() => done++);
        animation.PlayAnimation();
        host.Step(2);
        var other = animation.other!;
        host.World.Destroy(itself ? animation.SceneObject : other);
        host.Step(2);

        Assert.False(animation.IsPlayingAnimation);
        Assert.Equal(1, done);
        // The surviving tween would have 3.5 s left to run, so a count of zero shows it was
        // cancelled rather than finished.
        Assert.Equal(0, host.World.Tweens.ActiveCount);
        Assert.Equal(0, host.LogSink!.Count(LogSeverity.Exception));
    }

    /// <summary>
    /// The frame count picks the moment of destruction: a bump leg lasts 4 frames, so 2 falls in
    /// the first leg and 6 in the second.
    /// </summary>
    [Theory]
    [InlineData("path: the mover", 2)]
    [InlineData("bump: the traveller, first leg", 2)]
    [InlineData("bump: the bumped one, second leg", 6)]
    public void Destroying_what_an_animation_moves_ends_it_with_its_report_and_its_group_completes(string what, int framesBefore)
    {
        UIAnimation animation = null!;
        UIAnimationGroup group = null!;
        SceneObject victim = null!;
        host.Load("Scene", w =>
        {
            if (what.StartsWith("path"))
            {
                var mover = w.CreateObject("Mover");
                var points = w.CreateObject("Points");
                points.CreateChild("P1").Transform.Position = new Vector3(5, 0, 0);
                points.CreateChild("P2").Transform.Position = new Vector3(9, 0, 0);
                var path = w.CreateObject("Path").AddComponent<UI_MoveAlongPath>();
                path.toAnimate = mover;
                path.parentTransform = points;
                path.loopType = LoopMode.Once;
                path.speed = 1f;
                animation = path;
                victim = mover;
            }
            else
            {
                var traveller = w.CreateUIObject("Traveller");
                traveller.AddComponent<Image>();
                var bumped = w.CreateUIObject("Bumped");
                var bump = w.CreateUIObject("Bump").AddComponent<UI_MoveBump>();
                bump.rect1 = traveller.RectTransform;
                bump.rect2 = bumped.RectTransform;
                bump.toDestination = w.CreateUIObject("Destination").RectTransform;
                bump.rectFromOrigin = w.CreateUIObject("Origin").RectTransform;
                bump.loopCount = 1;
                animation = bump;
                // The label decides which object dies: "traveller" occurs only in the first bump
                // case, so the other one destroys the bumped object.
                victim = what.Contains("traveller") ? traveller : bumped;
            }
            group = w.CreateObject("Group").AddComponent<UIAnimationGroup>();
            group.animations = new[] { animation };
        });
        int animationDone = 0, groupDone = 0;
        animation.AddOnComplete(() => animationDone++);
        group.AddOnComplete(() => groupDone++);

        group.PlayAnimation();
        host.Step(framesBefore);
        // Guards the setup: had the animation already ended by now, the destruction would prove
        // nothing.
        Assert.True(group.IsPlayingAnimation);
        host.World.Destroy(victim);
        host.Step(2);

        Assert.False(animation.IsPlayingAnimation);
        Assert.False(group.IsPlayingAnimation);
        Assert.Equal(1, animationDone);
        Assert.Equal(1, groupDone);
        // Another 5 s gives a late or second completion time to show up; the group's count must
        // stay at 1.
        host.Step(40);
        Assert.Equal(1, groupDone);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }
}
