/*
 * Checks how frame time turns into tween progress: legs, loop counts, delays, scaled and unscaled
 * time, and the frame in which a tween takes its first step. Most tests collect the values a tween
 * reports and compare them with a list worked out by hand, one value per frame. A tween started
 * before the first step sees frame 1 as its first, so the frame number on completion is also the
 * number of frames it took. Steps beyond the expected end catch late values and repeated
 * callbacks.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Tweening;

/// <summary>Legs, repeats, delays and time scales, on a frame of 1/8 s so the sums are exact.</summary>
public class TweenTimingTests : IDisposable
{
    private const float Frame = 0.125f;
    private readonly HeadlessHost host = new(frameTime: Frame);

    public void Dispose() => host.Dispose();

    private Tweens Tweens => host.World.Tweens;

    private int Frames => host.World.Time.FrameCount;

    /// <summary>
    /// Rows hold the mode, count, leg length, curve and the value expected in each frame. A
    /// ping-pong count of 1 means two legs, forth and back. For InQuad on a 0.5 s leg, frame 1 is
    /// at a quarter of the leg, giving 0.25 squared = 0.0625.
    /// </summary>
    public static TheoryData<LoopMode, int, float, Ease, float[]> Loops => new()
    {
        // Restart jumps back to the start; ping-pong comes back, the way back mirroring the way forth.
        { LoopMode.Once, 1, 0.25f, Ease.Linear, new[] { 0.5f, 1f } },
        { LoopMode.Restart, 1, 0.25f, Ease.Linear, new[] { 0.5f, 1f } },
        { LoopMode.Restart, 3, 0.25f, Ease.Linear, new[] { 0.5f, 1f, 0.5f, 1f, 0.5f, 1f } },
        { LoopMode.PingPong, 1, 0.25f, Ease.Linear, new[] { 0.5f, 1f, 0.5f, 0f } },
        { LoopMode.PingPong, 2, 0.25f, Ease.Linear, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f } },
        { LoopMode.PingPong, 1, 0.5f, Ease.InQuad, new[] { 0.0625f, 0.25f, 0.5625f, 1f, 0.5625f, 0.25f, 0.0625f, 0f } },
        { LoopMode.Restart, 2, 0.5f, Ease.InQuad, new[] { 0.0625f, 0.25f, 0.5625f, 1f, 0.0625f, 0.25f, 0.5625f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Counted_loops_run_their_legs_then_complete_once(LoopMode mode, int count, float leg, Ease ease, float[] expected)
    {
        var seen = new List<float>();
        int completedAt = -1, completions = 0;
        Tweens.Value(null, 0f, 1f, leg, seen.Add)
            .SetEase(ease)
            .SetLoop(mode, count)
            .SetOnComplete(() => { completedAt = Frames; completions++; });

        // The four extra frames would add values to the list or completions to the count if the
        // tween didn't stop.
        host.Step(expected.Length + 4);

        Assert.Equal(expected, seen);
        Assert.Equal(expected.Length, completedAt);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_leg_end_lands_exactly_on_its_value_and_the_time_past_it_carries_on()
    {
        var seen = new List<float>();
        int completedAt = -1;
        // 0.3 s legs on 0.125 s frames: the first leg ends inside frame 3, both by 0.6 s (frame 5).
        Tweens.Value(null, 2f, 5f, 0.3f, seen.Add).SetRepeat(2).SetOnComplete(() => completedAt = Frames);

        host.Step(6);

        Assert.Equal(5, seen.Count);
        // Frame 1 is 0.125 s into a 0.3 s leg that covers the 3 units from 2 to 5.
        Assert.Equal(2f + 3f * 0.125f / 0.3f, seen[0], 5);
        // Frame 3 is at 0.375 s, past the leg's end at 0.3 s. It reports the exact end value
        // rather than a point early in the next leg.
        Assert.Equal(5f, seen[2]);
        // The 0.075 s left over is not lost: with frame 4 added, the second leg stands at 0.2 s.
        Assert.Equal(2f + 3f * 0.2f / 0.3f, seen[3], 5);
        Assert.Equal(5f, seen[4]);
        Assert.Equal(5, completedAt);
    }

    [Theory]
    [InlineData(LoopMode.Restart, 0)]
    [InlineData(LoopMode.PingPong, 0)]
    [InlineData(LoopMode.PingPong, -3)]
    public void A_count_of_zero_or_less_never_completes(LoopMode mode, int count)
    {
        float last = -1f;
        bool completed = false;
        var t = Tweens.Value(null, 0f, 1f, 0.25f, v => last = v).SetLoop(mode, count).SetOnComplete(() => completed = true);

        // 203 frames of 0.125 s are 25.375 s, or 101.5 legs of 0.25 s.
        host.Step(203); // a hundred legs and a half

        Assert.False(completed);
        Assert.True(t.IsRunning);
        Assert.True(Tweens.IsTweening(t.Id));
        // The middle of a leg is 0.5 in either direction, so one value serves both modes.
        Assert.Equal(0.5f, last);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void Frames_longer_than_many_legs_keep_the_count_and_the_direction(int count)
    {
        var seen = new List<float>();
        // Legs of 0.01 s: the frames end after 12.5, 25, 37.5 and 50 legs.
        var t = Tweens.Value(null, 0f, 1f, 0.01f, seen.Add).SetPingPong(count);
        host.Step(4);
        // A frame that crosses leg ends reports the value at the last one it crossed. After 12.5
        // legs that is the end of leg 12, a way back, so 0; legs 25 and 37 end at 1, and leg 50 at
        // 0.
        Assert.Equal(new[] { 0f, 1f, 1f, 0f }, seen);
        // Fifty legs are far short of the 2000 that a count of 1000 asks for.
        Assert.True(t.IsRunning);
    }

    [Fact]
    public void Delay_counts_first_then_the_move_starts_from_where_the_object_is()
    {
        var obj = host.World.CreateObject("mover");
        var t = Tweens.Move(obj, new Vector3(10, 0, 0), 0.5f).SetDelay(0.3f);

        // The 0.3 s delay covers the first two frames, at 0.125 s and 0.25 s, and ends inside the
        // third.
        host.Step(1);
        obj.Transform.Position = new Vector3(2, 0, 0); // moved by someone else during the delay
        host.Step(1);
        Assert.Equal(new Vector3(2, 0, 0), obj.Transform.Position);

        host.Step(1); // 0.375 s: 0.075 s into the move
        // The move runs from 2, not from 0: the start is read when the delay is over, not when the
        // tween is created.
        Assert.Equal(2f + 8f * 0.075f / 0.5f, obj.Transform.Position.X, 4);

        // Seven frames make 0.875 s, the first frame end past 0.8 s.
        host.Step(4); // 0.8 s = delay + duration
        Assert.Equal(new Vector3(10, 0, 0), obj.Transform.Position);
        Assert.False(t.IsRunning);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        host.World.Time.TimeScale = 0f;
        float real = -1f, scaled = -1f;
        var r = Tweens.Value(null, 0f, 1f, 0.5f, v => real = v).SetUnscaledTime();
        var s = Tweens.Value(null, 0f, 1f, 0.5f, v => scaled = v);

        host.Step(2);
        Assert.Equal(0.5f, real);
        // Not the initial -1: the waiting tween still reports its start value in a frame where no
        // scaled time passes.
        Assert.Equal(0f, scaled);

        host.Step(2);
        Assert.False(r.IsRunning);
        Assert.Equal(1f, real);
        Assert.True(s.IsRunning);
        Assert.Equal(0f, scaled);
    }

    [Theory]
    [InlineData(false, 16)] // half speed: one scaled second takes two real ones
    [InlineData(true, 8)]
    public void Delayed_calls_fire_after_their_seconds_in_their_own_time(bool unscaled, int expectedFrame)
    {
        // A frame then adds 0.0625 s of scaled time, so one second takes 16 frames; unscaled time
        // needs 8.
        host.World.Time.TimeScale = 0.5f;
        int firedAt = -1, calls = 0;
        Tweens.DelayedCall(null, 1f, () => { firedAt = Frames; calls++; }, unscaled);

        host.Step(expectedFrame - 1);
        Assert.Equal(0, calls);
        // The call is due in the first of these steps; the others would show a second one.
        host.Step(10);
        Assert.Equal(expectedFrame, firedAt);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_tween_started_during_a_frame_advances_from_the_next_frame()
    {
        var starter = host.World.CreateObject("starter").AddComponent<StartsInFrame>();
        starter.Arm = true;
        host.Step(1);
        int startedAt = Frames;
        // The tween was created inside this very frame and must not have reported a value in it.
        Assert.Empty(starter.Seen);

        host.Step(8);
        // Four frames of 0.125 s make up the 0.5 s, counted from the frame after the start.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, starter.Seen);
        Assert.Equal(startedAt + 4, starter.CompletedAt);
    }

    /// <summary>
    /// Starts one tween from within its own frame callback, which the test can't do from outside
    /// because it only acts between frames.
    /// </summary>
    private sealed class StartsInFrame : Behaviour
    {
        public bool Arm;
        public readonly List<float> Seen = new();
        public int CompletedAt = -1;

        public override void HandleFrame()
        {
            if (!Arm) return;
            // Cleared before the tween starts, so later frames don't start another and mix their
            // values into Seen.
            Arm = false;
            Tweens.Value(SceneObject, 0f, 1f, 0.5f, Seen.Add).SetOnComplete(() => CompletedAt = World.Time.FrameCount);
        }
    }
}
