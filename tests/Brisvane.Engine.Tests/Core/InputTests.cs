/*
 * Drives the world's input through the headless host's simulated pointer and touches. Changes are
 * set on host.Input and become visible through World.Input after the next step, so each test
 * alternates between a change, a step and a check. Detailed touch records also need
 * EnableEnhancedTouch before the touch begins to be read.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

public class InputTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the three button states and the position together, so one assertion covers a whole
    /// frame.
    /// </summary>
    private (bool Down, bool Held, bool Up, Vector2 Pos) Pointer()
    {
        var i = host.World.Input;
        return (i.GetPointerDown(), i.GetPointer(), i.GetPointerUp(), i.PointerPosition);
    }

    /// <summary>
    /// Down and up each last for one step, held stays true between them, and the last position
    /// survives the release.
    /// </summary>
    [Fact]
    public void Pointer_reports_down_held_and_up_once_each()
    {
        host.Input.Press(100, 200);
        host.Step();
        Assert.Equal((true, true, false, new Vector2(100, 200)), Pointer());
        host.Input.MoveTo(100, 150);
        host.Step();
        Assert.Equal((false, true, false, new Vector2(100, 150)), Pointer());
        host.Input.Release();
        host.Step();
        Assert.Equal((false, false, true, new Vector2(100, 150)), Pointer());
        host.Step();
        Assert.Equal((false, false, false, new Vector2(100, 150)), Pointer());
    }

    /// <summary>
    /// Follows one touch through five steps: Began, Stationary, Moved, Ended, then gone. The ended
    /// record is still listed for one step, and it keeps the start position and start time from the
    /// first. A move of 10 units over these few frames still counts as a tap.
    /// </summary>
    [Fact]
    public void Touch_records_carry_phases_start_position_times_and_the_tap_flag()
    {
        var input = host.World.Input;
        input.EnableEnhancedTouch();
        host.Input.Press(10, 10);
        host.Step();
        var began = input.ActiveTouches[0];
        Assert.Equal(TouchPhase.Began, began.Phase);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, input.ActiveTouches[0].Phase);
        host.Input.MoveTo(20, 10);
        host.Step();
        Assert.Equal(TouchPhase.Moved, input.ActiveTouches[0].Phase);
        host.Input.Release();
        host.Step();
        var ended = input.ActiveTouches[0];
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(new Vector2(10, 10), ended.StartPosition);
        Assert.Equal(new Vector2(20, 10), ended.Position);
        Assert.Equal(began.StartTime, ended.StartTime);
        Assert.True(ended.Time > ended.StartTime);
        Assert.True(ended.IsTap);
        host.Step();
        Assert.Equal(0, input.ActiveTouches.Length);
    }

    /// <summary>
    /// Each finger breaks the tap rule differently. Finger 3 travels 300 units, while finger 7
    /// stays put and fails on time alone, held for 41 steps or about 0.68 seconds.
    /// </summary>
    [Fact]
    public void A_long_or_far_touch_is_not_a_tap_and_two_fingers_keep_their_order()
    {
        var input = host.World.Input;
        input.EnableEnhancedTouch();
        host.Input.SetTouches(new RawTouch(3, new Vector2(0, 0)), new RawTouch(7, new Vector2(500, 500)));
        host.Step();
        host.Input.SetTouches(new RawTouch(3, new Vector2(300, 0)), new RawTouch(7, new Vector2(500, 500)));
        host.Step(40);
        host.Input.ClearTouches();
        host.Step();
        var t = input.ActiveTouches.ToArray();
        Assert.Equal(new[] { 3, 7 }, t.Select(x => x.FingerId));
        Assert.All(t, x => Assert.Equal(TouchPhase.Ended, x.Phase));
        Assert.All(t, x => Assert.False(x.IsTap));
    }

    [Fact]
    public void A_canceled_touch_is_reported_once_as_canceled()
    {
        var input = host.World.Input;
        input.EnableEnhancedTouch();
        host.Input.SetTouches(new RawTouch(1, new Vector2(5, 5)));
        host.Step();
        host.Input.SetTouches(new RawTouch(1, new Vector2(5, 5), Canceled: true));
        host.Step();
        Assert.Equal(TouchPhase.Canceled, input.ActiveTouches[0].Phase);
        // Removing a touch that was already canceled must not produce a further Ended record.
        host.Input.ClearTouches();
        host.Step();
        Assert.Equal(0, input.ActiveTouches.Length);
    }

    /// <summary>
    /// Without the switch the touch is still counted, but no record is listed for it.
    /// </summary>
    [Fact]
    public void Touch_records_need_the_extended_switch()
    {
        host.Input.Press(1, 1);
        host.Step();
        Assert.Equal(0, host.World.Input.ActiveTouches.Length);
        Assert.Equal(1, host.World.Input.TouchCount);
    }
}
