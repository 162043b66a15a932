/*
 * Feeds raw presses and key changes to a headless host between frames, then checks what the
 * world's input reports once the host has stepped. Raw events go in through host.Input, and the
 * frame's view comes out through the Input property, so a change shows after the next Step. The
 * first test drives an EdgeLatch directly with a table of cases. The others run whole frames and
 * follow pointer, keys and button clicks from there.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

/// <summary>Presses and releases that fall between two frames, keys, and keys standing in for the pointer.</summary>
public class QuickInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no held key or pointer state
    /// carries over from one to the next.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private Input Input => host.World.Input;

    [Theory]
    // edges since the last frame, the button now, what the last frame saw -> what this frame sees
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, true)]
    [InlineData(2, false, false, true)]   // a click inside one frame: down now, up next frame
    [InlineData(2, true, true, false)]    // a quick release and press while held: up for a frame
    [InlineData(3, true, false, true)]
    [InlineData(4, false, false, true)]
    public void A_latch_keeps_a_change_that_came_and_went_between_frames(int edges, bool now, bool before, bool expected)
    {
        // A fresh latch has seen the button up. For rows with before set, one edge and one report
        // bring it to down with that edge used up, so the loop below adds just the row's own
        // edges.
        var latch = new EdgeLatch();
        if (before)
        {
            latch.Edge();
            latch.Report(true);
        }
        for (int i = 0; i < edges; i++) latch.Edge();
        Assert.Equal(expected, latch.Report(now));
        // With no new edge, a second report must settle on the real state. In the row (2, false,
        // false, true) the first report is true and this one false, so a caught click lasts one
        // frame.
        Assert.Equal(now, latch.Report(now));
    }

    [Fact]
    public void A_click_inside_one_frame_is_a_press_then_a_release_and_clicks_a_button()
    {
        var w = host.World;
        var canvas = w.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObj = w.CreateUIObject("Play", canvas.Transform);
        buttonObj.RectTransform!.Layout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        buttonObj.AddComponent<Button>().onClick.Add(() => clicks++);
        host.Step();

        // The point has to fall on the 200 by 100 button centred in the canvas, or the click count
        // below would stay at 0.
        host.Input.Press(540, 960);
        host.Input.Release();
        host.Step();
        Assert.True(Input.GetPointerDown());
        // The click is counted in the frame that reports the release, so the press frame still
        // shows 0.
        Assert.Equal(0, clicks);
        host.Step();
        Assert.True(Input.GetPointerUp());
        Assert.Equal(1, clicks);
        host.Step();
        Assert.False(Input.GetPointer() || Input.GetPointerUp());
    }

    [Fact]
    public void Keys_report_down_held_and_up_and_a_tap_inside_one_frame_is_seen()
    {
        host.Input.KeyDown(Key.Space);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Space) && Input.GetKey(Key.Space));
        host.Step();
        Assert.True(Input.GetKey(Key.Space) && !Input.GetKeyDown(Key.Space));
        host.Input.KeyUp(Key.Space);
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Space));

        // A tap puts both changes before one step. The down is reported first and the up is kept
        // for the following frame.
        host.Input.KeyTap(Key.Escape);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKeyDown(Key.Enter));

        // Two taps of one key before two frames: the second waits for the up in between.
        host.Input.KeyTap(Key.Down);
        host.Step();
        host.Input.KeyTap(Key.Down);
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Down));
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Down));
    }

    [Fact]
    public void Held_keys_drag_the_pointer_down_from_the_origin_and_release_it_where_they_got_to()
    {
        var kp = Input.KeyPointer;
        host.Input.KeyDown(Key.Space);
        host.Step();
        Assert.False(Input.GetPointer()); // off until the game switches it on
        kp.Enabled = true;
        host.Step(2);
        Assert.False(Input.GetPointer()); // a key held from before waits for its release
        host.Input.KeyUp(Key.Space);
        host.Step();

        host.Input.KeyDown(Key.Space);
        host.Step();
        Assert.True(Input.GetPointerDown() && Input.PointerFromKeys);
        Assert.Equal(kp.Origin, Input.PointerPosition);
        host.Step(30); // half a second
        // The drag lowers Y at DragPerSecond, so 30 frames of 1/60 s take off half of it. The
        // tolerance of 1 leaves room for small per-frame differences.
        Assert.Equal(kp.Origin.Y - kp.DragPerSecond * 0.5f, Input.PointerPosition.Y, 1f);
        host.Step(120);
        Assert.Equal(kp.Origin.Y - kp.MaxDrag, Input.PointerPosition.Y, 0.01f);
        host.Input.KeyUp(Key.Space);
        host.Step();
        // PointerFromKeys stays true in the release frame, so code handling the up can still tell
        // its source. It drops one frame later.
        Assert.True(Input.GetPointerUp() && Input.PointerFromKeys);
        Assert.Equal(kp.Origin.Y - kp.MaxDrag, Input.PointerPosition.Y, 0.01f);
        host.Step();
        Assert.False(Input.PointerFromKeys);
    }

    [Fact]
    public void Keys_holding_the_pointer_press_no_button()
    {
        var w = host.World;
        var canvas = w.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var b = w.CreateUIObject("Under", canvas.Transform);
        // The button is stretched over its canvas so that a count of 0 comes from the keys being
        // the source, not from the pointer missing it.
        b.RectTransform!.Stretch();
        int clicks = 0;
        b.AddComponent<Button>().onClick.Add(() => clicks++);
        Input.KeyPointer.Enabled = true;
        host.Step();
        host.Input.KeyDown(Key.Enter);
        host.Step(3);
        host.Input.KeyUp(Key.Enter);
        host.Step(2);
        Assert.Equal(0, clicks);
    }
}
