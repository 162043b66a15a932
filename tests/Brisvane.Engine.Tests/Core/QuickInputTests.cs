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

    // The keys and numbers are a game's; these are a slingshot's.
    private KeyPointer PullKeys()
    {
        var kp = Input.KeyPointer;
        kp.Keys = [Key.Space, Key.Enter];
        kp.Origin = new Vector2(540f, 1100f);
        kp.DragPerSecond = 800f;
        kp.MaxDrag = 700f;
        return kp;
    }

    [Theory]
    // presses and releases since the last frame (d = down, u = up), whether the last frame saw it down -> what this frame and the next see
    [InlineData("", false, false, false)]
    [InlineData("d", false, true, true)]
    [InlineData("du", false, true, false)]    // a click inside one frame: down now, up next frame
    [InlineData("ud", true, false, true)]     // a quick release and press while held: up for a frame
    [InlineData("dud", false, true, false)]   // a click, then a press that stays: down, up, down
    [InlineData("dudu", false, true, false)]  // two clicks inside one frame: down, up, then down again
    [InlineData("u", true, false, false)]
    public void A_latch_keeps_every_press_that_came_and_went_between_frames(string edges, bool before, bool expected, bool next)
    {
        var latch = new PressLatch();
        if (before)
        {
            latch.Press();
            latch.Report();
        }
        foreach (char c in edges)
        {
            if (c == 'd') latch.Press();
            else latch.Release();
        }
        Assert.Equal(expected, latch.Report());
        Assert.Equal(next, latch.Report());
        if (edges is "dud" or "dudu")
        {
            Assert.True(latch.Report());
            Assert.Equal(edges == "dud", latch.Report());
        }
    }

    [Fact]
    public void A_click_inside_one_frame_is_a_press_then_a_release_and_clicks_a_button()
    {
        // Nothing under it: the game sees the press one frame and the release the next.
        host.Input.Press(540, 960);
        host.Input.Release();
        host.Step();
        Assert.True(Input.GetPointerDown());
        host.Step();
        Assert.True(Input.GetPointerUp());

        var w = host.World;
        var canvas = w.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObj = w.CreateUIObject("Play", canvas.Transform);
        buttonObj.RectTransform!.Layout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        var button = buttonObj.AddComponent<Button>();
        button.OnClick.Add(() => clicks++);
        host.Step();

        // On a button: the button has it, pressed one frame and clicked the next; the game sees none of it.
        host.Input.Press(540, 960);
        host.Input.Release();
        host.Step();
        Assert.True(Input.Frame.MouseDown && button.IsPressed);
        Assert.False(Input.GetPointerDown());
        Assert.Equal(0, clicks);
        host.Step();
        Assert.False(Input.Frame.MouseDown || Input.GetPointerUp());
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
        var kp = PullKeys();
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
        Assert.Equal(kp.Origin.Y - kp.DragPerSecond * 0.5f, Input.PointerPosition.Y, 1f);
        host.Step(120);
        Assert.Equal(kp.Origin.Y - kp.MaxDrag, Input.PointerPosition.Y, 0.01f);
        host.Input.KeyUp(Key.Space);
        host.Step();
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
        b.RectTransform!.Stretch();
        int clicks = 0;
        b.AddComponent<Button>().OnClick.Add(() => clicks++);
        PullKeys().Enabled = true;
        host.Step();
        host.Input.KeyDown(Key.Enter);
        host.Step(3);
        host.Input.KeyUp(Key.Enter);
        host.Step(2);
        Assert.Equal(0, clicks);
    }
}
