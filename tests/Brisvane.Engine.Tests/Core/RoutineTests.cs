/*
 * Checks on which frame a routine resumes and what ends it. Runner hosts the routines and notes
 * each event with the frame number, so a log entry such as "after@16" gives both order and timing.
 * The tests start routines, step the host a known number of frames and compare the log or the
 * routine's IsRunning. Many of them step once first, so that their counting starts at frame 1.
 */
using System.Collections;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();

        public void Note(string what) => log.Add($"{what}@{Time.FrameCount}");
    }

    private Runner NewRunner() => host.World.CreateObject("runner").AddComponent<Runner>();

    private static IEnumerator Body(Runner r, object? wait)
    {
        // StartRoutine runs the body up to its first yield at once, which is why the tests find
        // this note on the starting frame, before any further step.
        r.Note("before");
        yield return wait;
        r.Note("after");
    }

    [Fact]
    public void Each_wait_kind_resumes_at_the_right_frame()
    {
        host.Step();                        // frame 1
        host.World.Time.TimeScale = 0.5f;
        var r = NewRunner();
        r.StartRoutine(Body(r, null));                         // next frame
        r.StartRoutine(Body(r, new WaitSeconds(0.25f)));      // 0.25 scaled s = 30 frames at half speed
        r.StartRoutine(Body(r, new WaitRealSeconds(0.25f)));  // 15 frames
        host.Step(31);

        // All three start on frame 1. The null wait ends on 2, the real wait on 1 + 15 = 16, and
        // the scaled one on 1 + 30 = 31, since 0.25 s at half speed takes 0.5 s. Entries stand in
        // order of resuming, not of starting.
        Assert.Equal(new[] { "before@1", "before@1", "before@1", "after@2", "after@16", "after@31" }, r.log);
    }

    [Fact]
    public void Nested_routines_and_operations_are_waited_for()
    {
        host.Step();
        var r = NewRunner();
        var op = new AsyncOperation();
        IEnumerator Inner()
        {
            yield return new WaitSeconds(0.1f);
            r.Note("inner done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            r.Note("outer after inner");
            yield return op;
            r.Note("outer after op");
        }
        r.StartRoutine(Outer());
        host.Step(10);
        // 0.1 s is 6 frames, so the inner routine ends on frame 1 + 6 = 7 and the outer one goes
        // on a frame later. Ten steps reach frame 11 with the operation still open, so finishing
        // it shows on frame 12.
        Assert.Equal(new[] { "inner done@7", "outer after inner@8" }, r.log);
        op.Finish();
        host.Step();
        Assert.Equal("outer after op@12", r.log[^1]);
    }

    [Fact]
    public void Routines_end_when_their_object_is_deactivated_or_destroyed_but_not_when_disabled()
    {
        host.Step();
        var r = NewRunner();
        IEnumerator Forever(string tag)
        {
            while (true)
            {
                r.Note(tag);
                yield return null;
            }
        }
        // The first note is written here, and two frames with the component disabled add two more,
        // giving the 3 counted below. Deactivating the object ends the routine at once, without a
        // step, and activating it again does not revive it.
        var keepsGoing = r.StartRoutine(Forever("a"));
        r.Enabled = false;
        host.Step(2);
        Assert.True(keepsGoing.IsRunning);
        r.SceneObject.SetActive(false);
        Assert.False(keepsGoing.IsRunning);
        r.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(3, r.log.Count); // the first step plus two frames

        var other = NewRunner();
        var second = other.StartRoutine(Forever("b"));
        host.World.Destroy(other.SceneObject);
        host.Step();
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped()
    {
        var r = NewRunner();
        IEnumerator Bad()
        {
            // Yielding first moves the throw into a host frame, so it does not happen inside
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var routine = r.StartRoutine(Bad());
        host.Step(2);
        Assert.False(routine.IsRunning);
        Assert.True(host.LogSink!.Contains(LogSeverity.Exception, "routine broke"));
    }

    [Fact]
    public void A_delayed_call_resumes_like_a_wait_and_ends_with_its_object()
    {
        host.Step();                        // frame 1
        var r = NewRunner();
        r.StartRoutine(Body(r, new WaitSeconds(0.25f)));
        r.RunAfter(0.25f, () => r.Note("delayed"));
        host.Step(16);
        // Both waits start on frame 1 and last 15 frames. Calls due on the same frame come in the
        // order they were started.
        Assert.Equal(new[] { "before@1", "after@16", "delayed@16" }, r.log);

        // Pending when the object goes inactive: never called, and the next ones still run in turn.
        r.RunAfter(0.1f, () => r.Note("lost"));
        r.SceneObject.SetActive(false);
        host.Step();
        r.SceneObject.SetActive(true);
        r.RunAfter(0f, () => r.Note("first"));
        r.RunAfter(0.05f, () => r.Note("second"));
        // These calls are made on frame 18, so they land on 19 and on 18 + 3 = 21. The ten steps
        // run to frame 28, past frame 23 where the lost call would have been due.
        host.Step(10);
        Assert.Equal(new[] { "first@19", "second@21" }, r.log.Skip(3));
    }
}
