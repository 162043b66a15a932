/*
 * Covers how tweens end and what happens to their handles: completion, cancelling, destruction of
 * the owner, and reuse of a handle for a later tween. Each test starts tweens through the world's
 * Tweens, steps the headless host by whole frames and then looks at handles, logs and counters.
 * Progress is made only while the host steps, apart from one test that calls Update itself. With
 * frames of 1/8 s, a 0.25 s tween ends in the second step.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Tweening;

/// <summary>On-complete callables, cancelling, ids and tweens tied to objects.</summary>
public class TweenLifetimeTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.125f);

    public void Dispose() => host.Dispose();

    private Tweens Tweens => host.World.Tweens;

    [Fact]
    public void On_complete_callables_run_once_in_order_after_the_final_value_even_past_a_thrower()
    {
        var log = new List<string>();
        float value = -1f;
        // Declared before it is assigned because the callable below captures it; the lambda runs
        // only later, during Step, when the handle is set.
        Tween? t = null;
        t = Tweens.Value(null, 0f, 4f, 0.25f, v => value = v)
            .SetOnComplete(() => log.Add("replaced"))
            .SetOnComplete(() => log.Add($"a {value} running={t!.IsRunning} tweening={Tweens.IsTweening(t.Id)}"))
            .AddOnComplete(() => throw new InvalidOperationException("boom"))
            .AddOnComplete(() => log.Add("c"));

        // Two frames would finish the tween. The extra ones would show a callable that runs again.
        host.Step(6);

        // SetOnComplete drops what was set before it, while AddOnComplete appends. The entry also
        // shows that the handle is already stopped and its id unknown when the callables run. The
        // exception is logged once and doesn't keep "c" from running.
        Assert.Equal(new[] { "a 4 running=False tweening=False", "c" }, log);
        Assert.Equal(1, host.LogSink!.Count(LogSeverity.Exception));
        Assert.True(host.LogSink.Contains(LogSeverity.Exception, "boom"));
    }

    [Fact]
    public void Callables_only_run_when_the_handle_says_it_has_them()
    {
        bool ran = false;
        var t = Tweens.Value(null, 0f, 1f, 0.125f, _ => { }).AddOnComplete(() => ran = true);
        // Clearing the flag silences a callable that was already added, though the tween still
        // runs to its end.
        t.HasOnComplete = false;
        host.Step(2);
        Assert.False(t.IsRunning);
        Assert.False(ran);
    }

    [Fact]
    public void A_delayed_call_runs_its_callback_before_the_handles_callables()
    {
        var log = new List<string>();
        Tweens.DelayedCall(null, 0.25f, () => log.Add("call")).AddOnComplete(() => log.Add("done"));
        host.Step(3);
        Assert.Equal(new[] { "call", "done" }, log);
    }

    [Fact]
    public void Cancel_by_id_stops_where_it_is_runs_no_callables_and_reports_once()
    {
        float value = -1f;
        bool completed = false;
        var t = Tweens.Value(null, 0f, 1f, 1f, v => value = v).SetOnComplete(() => completed = true);
        host.Step(2);

        // Cancel tells whether it stopped something: true for the running tween, then false for
        // the same id and for one not in use.
        Assert.True(Tweens.Cancel(t.Id));
        Assert.False(Tweens.Cancel(t.Id));
        Assert.False(Tweens.Cancel(9999));
        Assert.False(t.IsRunning);
        Assert.False(Tweens.IsTweening(t.Id));
        host.Step(10);

        // Two frames of 0.125 s into a 1 s tween. The ten steps after the cancel wrote nothing
        // more.
        Assert.Equal(0.25f, value);
        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Ids_are_unique_increasing_and_never_reused()
    {
        var ids = new List<int>();
        var obj = host.World.CreateObject("o");
        for (int i = 0; i < 3; i++)
        {
            // Each round ends its tweens in three ways: one runs out, one is a call without delay,
            // one is cancelled. None of these may free an id for the next round.
            var a = Tweens.Value(obj, 0f, 1f, 0.125f, _ => { });
            var b = Tweens.DelayedCall(null, 0f, () => { });
            var c = Tweens.ScaleLocal(obj, Vector3.One, 1f);
            Tweens.Cancel(c.Id);
            ids.AddRange(new[] { a.Id, b.Id, c.Id });
            host.Step(2);
        }
        // Strictly rising also means that no id occurs twice.
        for (int i = 1; i < ids.Count; i++) Assert.True(ids[i] > ids[i - 1], string.Join(",", ids));
    }

    [Fact]
    public void Callables_may_start_and_cancel_tweens_and_new_ones_begin_next_frame()
    {
        var seen = new List<float>();
        bool lateRan = false;
        Tween? late = null;
        int newId = 0;
        Tweens.Value(null, 0f, 1f, 0.25f, _ => { }).SetOnComplete(() =>
        {
            // Both tweens are due in this frame. The cancel comes from inside the pass that
            // completes them, so that pass must cope with a tween stopped under its hands.
            Tweens.Cancel(late!.Id);
            newId = Tweens.Value(null, 0f, 1f, 0.25f, seen.Add).Id;
        });
        // Started after the first, so it would complete later in the same frame.
        late = Tweens.Value(null, 0f, 1f, 0.25f, _ => { }).SetOnComplete(() => lateRan = true);

        host.Step(2);
        Assert.False(lateRan);
        // The new tween has an id and counts as active, but it hasn't received a value in the
        // frame that created it.
        Assert.Empty(seen);
        Assert.True(Tweens.IsTweening(newId));
        Assert.Equal(1, Tweens.ActiveCount);

        host.Step(2);
        // The first value is one full frame of 0.125 s out of 0.25 s, so no time from the starting
        // frame was credited.
        Assert.Equal(new[] { 0.5f, 1f }, seen);
    }

    [Fact]
    public void Destroying_the_tied_object_stops_its_tweens_and_its_childrens_without_callables()
    {
        var w = host.World;
        var parent = w.CreateObject("parent");
        var child = w.CreateObject("child", parent.Transform);
        var other = w.CreateObject("other");
        int callbacks = 0;
        var value = Tweens.Value(parent, 0f, 1f, 1f, _ => { }).SetOnComplete(() => callbacks++);
        var move = Tweens.MoveLocal(child, new Vector3(8, 0, 0), 1f).SetOnComplete(() => callbacks++);
        var kept = Tweens.MoveLocal(other, new Vector3(8, 0, 0), 1f);
        host.Step(2);
        // Taken before the destruction as the reference: after two of eight frames the child is a
        // quarter of the way.
        Vector3 where = child.Transform.LocalPosition;

        w.Destroy(parent);
        Assert.True(Tweens.IsTweening(move.Id)); // destruction is carried out at the end of the frame
        host.Step(1);

        Assert.False(value.IsRunning);
        Assert.False(move.IsRunning);
        Assert.Equal(where, child.Transform.LocalPosition); // no write once destroyed
        Assert.True(kept.IsRunning);
        // Thirteen frames in all, past the eighth in which the unrelated object's tween ends.
        host.Step(10);
        Assert.Equal(0, callbacks);
        Assert.Equal(new Vector3(8, 0, 0), other.Transform.LocalPosition);
    }

    [Fact]
    public void Immediate_destruction_cancels_the_objects_tweens_at_once()
    {
        var obj = host.World.CreateObject("gone");
        var t = Tweens.DelayedCall(obj, 1f, () => { });
        // Unlike Destroy, this leaves no frame in between: the tween must be gone before the next
        // line runs.
        host.World.DestroyImmediate(obj);
        Assert.False(Tweens.IsTweening(t.Id));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Bad_input_is_reported_and_the_tweens_still_finish()
    {
        int done = 0;
        // Each of the three calls still hands back a usable handle, so chained calls don't throw,
        // and the callables still run. Code waiting for the end is not left hanging by bad input.
        Tweens.Value(null, 0f, 1f, -2f, _ => { }).SetOnComplete(() => done++);
        Tweens.Move(null!, Vector3.One, 0.25f).SetOnComplete(() => done++);
        var obj = host.World.CreateObject("o");
        Tweens.MoveSpline(obj, Array.Empty<Vector3>(), 3f).SetOnComplete(() => done++);

        host.Step(2);

        Assert.Equal(3, done);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.True(host.LogSink!.Contains(LogSeverity.Warning, "-2 seconds"));
        Assert.True(host.LogSink.Contains(LogSeverity.Error, "without a target"));
        Assert.True(host.LogSink.Contains(LogSeverity.Error, "at least one point"));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var w = host.World;
        var obj = w.CreateObject("o");
        var ui = w.CreateUIObject("ui");
        float sink = 0f;
        Color colour = default;
        // A loop count of 0 repeats without end, so all seven tweens are still active when they
        // are counted after the measurement.
        Tweens.Value(obj, 0f, 1f, 0.5f, v => sink = v).SetPingPong(0).SetEase(Ease.Spring);
        Tweens.Value(null, Color.Red, Color.Blue, 0.5f, c => colour = c).SetRepeat(0).SetUnscaledTime();
        Tweens.MoveLocalY(obj, 3f, 0.375f).SetPingPong(0).SetEase(Ease.InOutSine);
        Tweens.Rotate(obj, new Vector3(0, 0, 90), 0.5f).SetRepeat(0);
        Tweens.ScaleLocal(ui, new Vector3(2, 2, 2), 0.5f).SetPingPong(0).SetEase(Ease.OutBounce);
        Tweens.MoveAnchored(ui.RectTransform!, new Vector3(5, 5, 0), 0.5f).SetRepeat(0);
        Tweens.MoveSpline(w.CreateObject("s"), new[] { new Vector3(2, 0, 0), new Vector3(2, 2, 0) }, 4f, orientToPath: true)
            .SetPingPong(0);
        host.Step(10); // every tween has begun and turned round

        // The counter covers this thread only, so work on other threads doesn't disturb it. Update
        // is called directly to keep the rest of the host's frame out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Tweens.Update();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(7, Tweens.ActiveCount);
        // These boxes are allocated after the measurement, so they don't count.
        GC.KeepAlive(sink);
        GC.KeepAlive(colour);
    }
    public enum Stop { Finished, Cancelled, OwnerDestroyed }

    [Theory]
    [InlineData(Stop.Finished, "done")]
    [InlineData(Stop.Cancelled, "")]
    [InlineData(Stop.OwnerDestroyed, "owner gone")]
    public void A_handle_given_back_serves_a_later_tween_only_once_stopped_and_comes_back_fresh(Stop how, string expected)
    {
        var log = new List<string>();
        var owner = host.World.CreateObject("o");
        var first = Tweens.Value(owner, 0f, 1f, 0.25f, _ => log.Add("first step")).SetDelay(0.125f).SetEase(Ease.InQuad).SetRepeat(2)
            .SetOnComplete(() => log.Add("done")).AddOnOwnerDestroyed(() => log.Add("owner gone")).ReturnWhenStopped();
        int firstId = first.Id;
        // The first handle has been marked for return but its tween is still running, so it must
        // not be given out yet.
        Assert.NotSame(first, Tweens.DelayedCall(null, 0.125f, () => { }));
        // One frame of delay and one of movement, so each way of ending strikes a tween that is
        // under way. Run to the end it takes 0.125 + 2 * 0.25 s, or 5 frames.
        host.Step(2);
        switch (how)
        {
            case Stop.Finished: host.Step(6); break;
            case Stop.Cancelled: Tweens.Cancel(firstId); break;
            case Stop.OwnerDestroyed: host.World.Destroy(owner); break;
        }
        // Gives a destruction asked for above the frame it needs to be carried out.
        host.Step(2);
        // How many values were written differs between the cases; only the callables at the end
        // are compared.
        log.RemoveAll(l => l == "first step");
        Assert.Equal(expected, string.Join(",", log));

        float value = -1f;
        var next = Tweens.Value(null, 5f, 6f, 0.25f, v => value = v);
        Assert.Same(first, next);
        Assert.NotEqual(firstId, next.Id);
        // The object is the same but the id is new. An old id kept by some caller must not stop
        // the tween that now uses the handle.
        Assert.False(Tweens.Cancel(firstId));
        Assert.True(next.IsRunning);
        Assert.Null(next.Owner);
        // Nothing set on the first tween may leak into the next: delay, curve, loop and callables
        // are back at their defaults.
        Assert.Equal((0f, Ease.Linear, LoopMode.Once, 1, false), (next.Delay, next.Ease, next.LoopMode, next.LoopCount, next.HasOnComplete));
        Assert.Empty(next.OnComplete);
        host.Step(3);

        // The new tween ran on its own settings, and none of the first one's callables ran again.
        Assert.Equal(6f, value);
        Assert.False(next.IsRunning);
        Assert.Equal(expected, string.Join(",", log));
    }
}
