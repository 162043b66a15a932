/*
 * Pins down when a UIAnimation or a UIAnimationGroup counts as playing, completed or cancelled,
 * and in which order its listeners hear of it. Timed turns a list of durations into tweens, Make
 * loads a world with one Timed in it, and MakeGroup ties several together. The Watch overloads
 * write notifications to the shared journal, some with the frame number, so a test plays, steps
 * the host and compares the journal entry by entry. A group follows its members through their
 * parameter listeners, which explains the entries missing from some expectations.
 */
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class UIAnimationTests : IDisposable
{
    // Eighth-second frames; tween durations below are whole frames.
    private readonly HeadlessHost host = new(frameTime: 0.125f);
    /// <summary>
    /// Listeners of members and groups write to the same journal, so the order of its entries is
    /// the order of notification.
    /// </summary>
    private readonly Journal journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>Starts one value tween per listed duration (0 or less: a tween that never ends); or nothing.</summary>
    public class Timed : UIAnimation
    {
        /// <summary>
        /// The default of 0.25 seconds is two frames of 0.125.
        /// </summary>
        public float[] durations = { 0.25f };
        public bool startsNothing;
        /// <summary>
        /// Counts only plays that got past the startsNothing check.
        /// </summary>
        public int plays;

        public override UIAnimation? PlayAnimation()
        {
            // Null tells the caller that nothing was started; a group does not wait for such a
            // member.
            if (startsNothing) return null;
            plays++;
            foreach (var d in durations)
            {
                // An endless tween still needs a positive length for one round, so 0 or less
                // becomes 0.25 here and the repeat setting below makes it go on.
                var t = Tweens.Value(SceneObject, 0f, 1f, d > 0f ? d : 0.25f, static _ => { });
                if (d <= 0f) t.SetRepeat(0);
                // Hands the tween to the animation, which completes only when the last tween it
                // was given has ended.
                AddTween(t);
            }
            return this;
        }
    }

    /// <summary>
    /// With no durations given, the component keeps its default of one two-frame tween. Each call
    /// loads a scene, so tests call it once and add further components to the world it made.
    /// </summary>
    private Timed Make(string name, params float[] durations)
    {
        Timed made = null!;
        host.Load(name, w =>
        {
            made = w.CreateObject(name).AddComponent<Timed>();
            if (durations.Length > 0) made.durations = durations;
        });
        return made;
    }

    /// <summary>
    /// Needs at least one member, because the group's object is created in the first member's
    /// world.
    /// </summary>
    private static UIAnimationGroup MakeGroup(params Timed[] members)
    {
        var group = members[0].SceneObject.World.CreateObject("Group").AddComponent<UIAnimationGroup>();
        group.animations = members;
        return group;
    }

    /// <summary>
    /// Adds one listener of each kind: plain, with parameter, and wired event. Only the plain one
    /// notes the frame, which is enough to date the whole notification.
    /// </summary>
    private void Watch(Timed a)
    {
        a.AddOnComplete(() => journal.Add($"plain:{a.Name}@{host.World.Time.FrameCount}"));
        a.AddOnComplete(x => journal.Add($"param:{x.Name}"));
        a.onComplete = new WiredEvent().Add(() => journal.Add($"wired:{a.Name}"));
    }

    private void Watch(UIAnimationGroup g)
    {
        g.AddOnComplete(() => journal.Add($"group@{host.World.Time.FrameCount}"));
        g.AddOnComplete(x => journal.Add("group-param"));
        g.onComplete = new WiredEvent().Add(() => journal.Add("group-wired"));
    }

    [Fact]
    public void An_animation_with_two_tweens_completes_once_when_the_longer_one_ends_code_listeners_first()
    {
        // Two frames and six frames: after two steps the short tween is over but the animation
        // must still play. The total of eight steps leaves two spare frames in which a second
        // completion would show.
        var a = Make("A", 0.25f, 0.75f);
        Watch(a);

        a.PlayAnimation();
        Assert.True(a.IsPlayingAnimation);
        host.Step(2);
        Assert.True(a.IsPlayingAnimation);
        Assert.Empty(journal);
        host.Step(6);

        Assert.Equal(new[] { "plain:A@6", "param:A", "wired:A" }, journal);
        Assert.False(a.IsPlayingAnimation);
    }

    [Fact]
    public void Tweens_set_before_registration_keep_their_callables_which_run_first()
    {
        var a = Make("A");
        // Its duration list is empty and it is never played, so the tween passed to AddTween below
        // is the only one it has.
        var b = a.SceneObject.AddComponent<Timed>();
        b.durations = Array.Empty<float>();
        b.AddOnComplete(() => journal.Add("animation"));
        // The callback is set before the animation gets the tween; AddTween must keep it and let
        // it run ahead of the animation's listeners.
        var t = host.World.Tweens.Value(b.SceneObject, 0f, 1f, 0.25f, static _ => { }).SetOnComplete(() => journal.Add("tween"));

        b.AddTween(t);
        host.Step(2);

        Assert.Equal(new[] { "tween", "animation" }, journal);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]  // idle: no notification even when asked
    public void Cancelling_stops_the_tweens_and_notifies_only_when_asked_and_playing(bool playing, bool callOnComplete, int notifications)
    {
        var a = Make("A", 0.5f);
        int count = 0;
        a.AddOnComplete(() => count++);
        if (playing) a.PlayAnimation();

        a.CancelAnimation(callOnComplete);
        // The tween lasts four frames, so eight steps would reveal one that had survived the
        // cancel by a late or second notification.
        host.Step(8);

        Assert.Equal(notifications, count);
        Assert.False(a.IsPlayingAnimation);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Cancelling_stops_only_the_animations_own_tweens_after_another_party_stopped_one()
    {
        var a = Make("A", 1f);
        a.PlayAnimation();
        host.Step(1);
        // Stops the tween behind the animation's back, so the animation may be left with a handle
        // that is no longer its own.
        host.World.Tweens.CancelAllFor(a.SceneObject);
        host.Step(1);
        // The stopped tween's handle is free again and serves the next tween started.
        float value = -1f;
        var other = host.World.Tweens.Value(null, 0f, 1f, 0.25f, v => value = v).ReturnWhenStopped();

        a.CancelAnimation(callOnComplete: false);
        host.Step(3);

        Assert.False(a.IsPlayingAnimation);
        // The other tween needs two frames and gets three. Had the cancel hit it through the
        // reused handle, the value would have stopped short of 1.
        Assert.Equal(1f, value);
    }

    [Fact]
    public void An_endless_tween_keeps_the_animation_playing_until_cancelled()
    {
        var a = Make("A", 0f);
        a.PlayAnimation();
        // Forty frames are five seconds, or twenty rounds of the 0.25 second tween, and still no
        // completion.
        host.Step(40);
        Assert.True(a.IsPlayingAnimation);

        a.CancelAnimation(false);
        Assert.False(a.IsPlayingAnimation);
    }

    [Fact]
    public void Listener_lists_add_remove_the_latest_equal_entry_and_set_replaces_or_clears()
    {
        var a = Make("A");
        int plain = 0, param = 0, replaced = 0;
        void Plain() => plain++;
        void Param(UIAnimation _) => param++;

        // Two equal entries less one removal leave one, so Plain runs once.
        a.AddOnComplete(Plain).AddOnComplete(Plain).RemoveOnComplete(Plain);
        // The second removal finds nothing and has no effect, so Param never runs.
        a.AddOnComplete(Param).RemoveOnComplete(Param).RemoveOnComplete(Param);
        a.PlayAnimation();
        host.Step(2);
        Assert.Equal((1, 0), (plain, param));

        a.SetOnComplete(() => replaced++);
        a.PlayAnimation();
        host.Step(2);
        // The cast picks the overload for plain listeners, since a bare null would fit the one
        // with a parameter as well.
        a.SetOnComplete((Action?)null);
        a.PlayAnimation();
        host.Step(2);

        // Plain stays at 1 because the replacement dropped it, and the replacement stays at 1
        // because null cleared it before the third play.
        Assert.Equal((1, 1), (plain, replaced));
    }

    [Fact]
    public void A_listener_may_play_the_animation_again_as_a_fresh_play()
    {
        var a = Make("A");
        int completions = 0;
        a.AddOnComplete(() =>
        {
            // Only the first completion plays again; without the count the animation would restart
            // itself without end.
            if (++completions == 1) a.PlayAnimation();
        });

        a.PlayAnimation();
        host.Step(2);
        // The first play ended on this very frame, and the one begun inside its listener must not
        // be wiped out by the ending of the first.
        Assert.True(a.IsPlayingAnimation);
        host.Step(2);

        Assert.Equal(2, completions);
        Assert.False(a.IsPlayingAnimation);
    }

    [Fact]
    public void A_group_completes_once_when_its_longest_member_has_completed()
    {
        var a = Make("A", 0.25f);
        var b = a.SceneObject.AddComponent<Timed>();
        b.durations = new[] { 0.75f };
        var c = a.SceneObject.AddComponent<Timed>();
        c.startsNothing = true;
        // The members last two frames, six frames and nothing at all, so the group should complete
        // on frame 6 and not wait for the third.
        var group = MakeGroup(a, b, c);
        Watch(group);

        Assert.Same(group, group.PlayAnimation());
        host.Step(5);
        Assert.True(group.IsPlayingAnimation);
        host.Step(3);

        Assert.Equal(new[] { "group@6", "group-param", "group-wired" }, journal);
        Assert.False(group.IsPlayingAnimation);
    }

    [Fact]
    public void A_group_whose_members_start_nothing_stays_idle_and_never_notifies()
    {
        var a = Make("A");
        a.startsNothing = true;
        var group = MakeGroup(a, a);
        Watch(group);

        group.PlayAnimation();
        host.Step(5);

        Assert.False(group.IsPlayingAnimation);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_member_listed_twice_is_played_twice_but_tracked_once()
    {
        var a = Make("A", 0.25f);
        var group = MakeGroup(a, a);
        Watch(group);

        group.PlayAnimation();
        host.Step(2);

        // Both plays start on the same frame and end together on frame 2, and the group still
        // notifies only once.
        Assert.Equal(2, a.plays);
        Assert.Equal(new[] { "group@2", "group-param", "group-wired" }, journal);
    }

    [Fact]
    public void Playing_a_group_takes_over_its_members_parameter_listeners_for_good()
    {
        var a = Make("A", 0.25f);
        int otherListener = 0;
        // Playing the group replaces this listener with the group's own, so it is never called,
        // not even by the later play without the group.
        a.AddOnComplete(_ => otherListener++);
        var group = MakeGroup(a);
        Watch(group);

        group.PlayAnimation();
        host.Step(2);
        journal.Clear();
        a.PlayAnimation(); // on its own, after the group completed
        host.Step(2);

        Assert.Equal(0, otherListener);
        // The group's listener is still on the member, so playing the member alone raises the
        // group's completion again, on frame 2 + 2 = 4.
        Assert.Equal(new[] { "group@4", "group-param", "group-wired" }, journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancelling_a_group_cancels_its_members_and_notifies_the_group_once_when_asked(bool callOnComplete)
    {
        var a = Make("A", 0.5f);
        var b = a.SceneObject.AddComponent<Timed>();
        // The second member is endless, so only a cancel can end this group.
        b.durations = new[] { 0f };
        Watch(a);
        var group = MakeGroup(a, b);
        Watch(group);
        group.PlayAnimation();
        host.Step();

        group.CancelAnimation(callOnComplete);
        group.CancelAnimation(callOnComplete); // idle now: nothing more
        host.Step(8);

        // Members are told before the group, on the frame of the cancel. There is no param:A entry
        // because the group took over that listener when it was played.
        var expected = callOnComplete
            ? new[] { "plain:A@1", "wired:A", "group@1", "group-param", "group-wired" }
            : Array.Empty<string>();
        Assert.Equal(expected, journal);
        Assert.False(a.IsPlayingAnimation || b.IsPlayingAnimation || group.IsPlayingAnimation);
    }

    public class Resettable : Timed
    {
        /// <summary>
        /// Null until a test sets it, and then a reset writes nothing.
        /// </summary>
        public Journal? journal;

        public override void ResetState() => journal?.Add("reset:" + Name);
    }

    [Fact]
    public void Resetting_a_group_resets_every_member_in_order_then_raises_its_event()
    {
        // Used only to load the world in which the two Resettable objects are created.
        var a = Make("A");
        var r1 = host.World.CreateObject("R1").AddComponent<Resettable>();
        var r2 = host.World.CreateObject("R2").AddComponent<Resettable>();
        r1.journal = r2.journal = journal;
        // Listed in the reverse of their creation order, so the journal shows that the list
        // decides the order.
        var group = MakeGroup(r2, r1);
        group.onResetState = new WiredEvent().Add(() => journal.Add("group reset"));
        r1.PlayAnimation();

        group.ResetState();

        Assert.Equal(new[] { "reset:R2", "reset:R1", "group reset" }, journal);
        Assert.True(r1.IsPlayingAnimation); // resetting cancels nothing
    }
}
