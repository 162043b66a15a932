/*
 * Feeds raw touches to a headless host frame by frame and checks which events the touch component
 * raises, and in what order. The constructor loads a scene with the component and subscribes
 * handlers that append short strings to one shared list. The tests set the touches, step the host,
 * then clear the touches and step again, because the end of a touch is noticed only in the step
 * after it has gone.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class MobileControlEventsTests : IDisposable
{
    // Quarter-second frames keep the touch times exact.
    private readonly HeadlessHost host = new(frameTime: 0.25f);
    private readonly List<string> events = new();
    private MobileControlEvents controls = null!;

    public MobileControlEventsTests()
    {
        host.Load("Touch", w => controls = w.CreateObject("Controls").AddComponent<MobileControlEvents>());
        Subscribe(controls);
    }

    public void Dispose() => host.Dispose();

    private void Subscribe(MobileControlEvents c)
    {
        c.onTouchDown += t => events.Add($"down{t.FingerId}");
        c.onTouch += t => events.Add($"held{t.FingerId}");
        c.onTouchUp += t => events.Add($"up{t.FingerId}");
        c.onTap += t => events.Add($"tap{t.FingerId}");
        c.onSwipe += (t, v) => events.Add($"swipe{t.FingerId}:{v.X:0.###},{v.Y:0.###}");
    }

    /// <summary>One finger: down at the start point, then one frame per listed point, then up.</summary>
    private void Drag(Vector2 start, params Vector2[] path)
    {
        host.Input.SetTouches(new RawTouch(1, start));
        host.Step();
        foreach (var p in path)
        {
            host.Input.SetTouches(new RawTouch(1, p));
            host.Step();
        }
        // The up comes one frame after the last held point, so a touch lasts (path length + 1) ×
        // 0.25 s: 0.5 s for one point, 1 s for three.
        host.Input.ClearTouches();
        host.Step();
    }

    [Theory]
    // 300 px up in 0.5 s: not a tap, 600 px/s
    [InlineData(300f, 1, "swipe1:0,600")]
    // 80 px in 1 s: below the default 100 px/s
    [InlineData(80f, 3, null)]
    // exactly 100 px/s: the bound is inclusive
    [InlineData(100f, 3, "swipe1:0,100")]
    public void A_touch_that_is_not_a_tap_is_a_swipe_from_the_minimum_speed_on(float distance, int heldFrames, string? swipe)
    {
        var start = new Vector2(500, 500);
        var end = start + new Vector2(0, distance);
        // The finger jumps to the end in the first held frame and then rests there, so more held
        // frames lower the average speed without changing the distance.
        var path = Enumerable.Repeat(end, heldFrames).ToArray();

        Drag(start, path);

        var expected = new List<string> { "down1" };
        expected.AddRange(Enumerable.Repeat("held1", heldFrames));
        expected.Add("up1");
        if (swipe is not null) expected.Add(swipe);
        Assert.Equal(expected, events);
    }

    [Fact]
    public void A_fast_tap_is_a_tap_and_never_a_swipe()
    {
        // The drag covers 30 px in 0.5 s, or 60 px/s, which is above this lowered minimum. Speed
        // therefore doesn't rule out a swipe; being a tap does.
        controls.swipeMinVelocity = 1f;

        Drag(new Vector2(100, 100), new Vector2(130, 100));

        Assert.Equal(new[] { "down1", "held1", "up1", "tap1" }, events);
    }

    [Fact]
    public void Two_fingers_ending_together_each_get_their_own_events_in_order()
    {
        host.Input.SetTouches(new RawTouch(1, new Vector2(100, 100)), new RawTouch(2, new Vector2(800, 100)));
        host.Step();
        host.Input.SetTouches(new RawTouch(1, new Vector2(100, 100)), new RawTouch(2, new Vector2(800, 700)));
        host.Step();
        host.Input.ClearTouches();
        host.Step();

        // Finger 1 stays put and taps, while finger 2 moves 600 px in 0.5 s, giving 1200 px/s.
        // Each finger's up is followed by its own tap or swipe before the next finger's up.
        Assert.Equal(new[] { "down1", "down2", "held1", "held2", "up1", "tap1", "up2", "swipe2:0,1200" }, events);
    }

    [Fact]
    public void A_canceled_touch_raises_nothing_at_its_end()
    {
        host.Input.SetTouches(new RawTouch(1, new Vector2(100, 100)));
        host.Step();
        // Moving 800 px would be fast enough for a swipe, so the missing events are due to the
        // cancellation, which suppresses the held and up events as well.
        host.Input.SetTouches(new RawTouch(1, new Vector2(100, 900), Canceled: true));
        host.Step();
        host.Input.ClearTouches();
        host.Step();

        Assert.Equal(new[] { "down1" }, events);
    }

    public class Counting : MobileControlEvents
    {
        public int ups;

        public override void OnTouchUp(Touch touch)
        {
            // Counted in the override, not in a listener, so the call is still seen once the
            // listeners are gone.
            ups++;
            base.OnTouchUp(touch);
        }
    }

    [Fact]
    public void Clear_removes_every_listener_but_the_virtual_operations_still_run()
    {
        // The component from the constructor writes to the same list and would record the coming
        // drag, so it is removed first.
        host.World.Destroy(controls.SceneObject);
        host.Step();
        Counting counting = null!;
        host.Load("Again", w => counting = w.CreateObject("Counting").AddComponent<Counting>());
        Subscribe(counting);

        counting.Clear();
        Drag(new Vector2(100, 100), new Vector2(100, 900));

        Assert.Empty(events);
        Assert.Equal(1, counting.ups);
    }

    [Fact]
    public void Touch_records_are_switched_on_for_the_component_s_life()
    {
        Assert.True(host.World.Input.EnhancedTouchEnabled);
        host.World.Destroy(controls.SceneObject);
        host.Step();
        Assert.False(host.World.Input.EnhancedTouchEnabled);
    }

    [Fact]
    public void Touch_velocity_is_the_average_over_the_whole_touch()
    {
        var touch = new Touch(1, TouchPhase.Ended, new Vector2(40, 330), new Vector2(10, 30), 2.5, 2.0, false);

        // The movement is (40 - 10, 330 - 30) = (30, 300) and the time 2.5 - 2.0 = 0.5 s, which
        // gives (60, 600).
        Assert.Equal(new Vector2(60, 600), MobileControlEvents.GetTouchVelocity(touch));
    }
}
