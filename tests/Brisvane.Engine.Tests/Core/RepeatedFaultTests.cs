/*
 * Makes a frame hook and a tween step throw on purpose, then reads the host's log sink and the
 * objects' own counters. The counters show whether the engine kept calling the code, and the log
 * shows how often it reported the failure.
 */
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

/// <summary>Code that throws every frame is logged once in full, then counted, and stops nothing else.</summary>
public class RepeatedFaultTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 1f / 60f);

    public void Dispose() => host.Dispose();

    private sealed class Thrower : Behaviour
    {
        public int Frames;

        public override void HandleFrame()
        {
            // Counted before the throw, so the total shows how many times the hook was called, not
            // how many times it succeeded.
            Frames++;
            throw new InvalidOperationException("frame hook broke");
        }
    }

    [Fact]
    public void A_frame_hook_that_throws_every_frame_is_logged_in_full_once_then_counted()
    {
        var thrower = host.World.CreateObject("Broken").AddComponent<Thrower>();
        host.Step(100);

        Assert.Equal(100, thrower.Frames);
        var exceptions = host.LogSink!.Where(LogSeverity.Exception).ToArray();
        Assert.Single(exceptions);
        Assert.Contains("frame hook broke", exceptions[0].Message);
        var counts = host.LogSink.Where(LogSeverity.Error).Select(e => e.Message).ToArray();
        // The first failure is the exception entry, and later ones are reported when the count
        // doubles. After 100 frames the last such count is 64.
        Assert.Equal(6, counts.Length); // at 2, 4, 8, 16, 32, 64
        Assert.Contains("Thrower.HandleFrame has failed 64 times", counts[^1]);
    }

    [Fact]
    public void A_tween_whose_step_throws_still_finishes_and_runs_its_on_complete_callables()
    {
        int steps = 0;
        bool completed = false;
        var tween = host.World.Tweens.Value(null, 0f, 1f, 1f, _ => { steps++; throw new InvalidOperationException("step broke"); })
            .AddOnComplete(() => completed = true);

        // One second at 1/60 s a frame is 60 steps, and the extra frame leaves room for rounding.
        host.Step(61);

        Assert.True(completed);
        Assert.False(tween.IsRunning);
        Assert.Equal(60, steps);
        Assert.Single(host.LogSink!.Where(LogSeverity.Exception));
        host.Step(60);
        Assert.Equal(60, steps);
    }
}
