/*
 * Drives a HeadlessHost's tap, click and drag and checks what the input system and the UI report
 * afterwards. Each test gets its own host, because xUnit builds the class anew per test and calls
 * Dispose at the end. The gestures step the frames themselves, so the tests compare FramesRun
 * before and after to pin how long a gesture takes. Buttons come from MakeButton, and a
 * PointerWatcher behaviour placed in a scene records the pointer as a game object would see it on
 * each frame.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Hosting;

/// <summary>The host's tap, click and drag: what a finger does, frame by frame, as the game sees it.</summary>
public class HeadlessGestureTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Finds the canvas by name before creating one, so two buttons in a test share it. Both
    /// anchors are the same point, which leaves the button 200 by 100 units, centred on that
    /// fraction of the canvas. Its handler adds the name to clicks, so a wrong or repeated firing
    /// shows in the list.
    /// </summary>
    private Button MakeButton(string name, Vector2 anchor, List<string> clicks)
    {
        var canvas = host.World.Find("Canvas") ?? host.World.CreateUIObject("Canvas");
        if (canvas.GetComponent<Canvas>() is null) canvas.AddComponent<Canvas>();
        var o = host.World.CreateUIObject(name, canvas.Transform);
        o.RectTransform!.Layout(anchor, anchor, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        var button = o.AddComponent<Button>();
        button.OnClick.Add(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void Click_fires_the_button_it_aims_at_once_and_no_other()
    {
        var clicks = new List<string>();
        var left = MakeButton("Left", new Vector2(0.2f, 0.8f), clicks);
        MakeButton("Right", new Vector2(0.8f, 0.2f), clicks);
        host.Step();
        int before = host.FramesRun;

        host.Click(left);

        Assert.Equal(new[] { "Left" }, clicks);
        // The click steps exactly two frames itself and leaves the pointer up; the test makes no
        // step of its own after it.
        Assert.Equal(2, host.FramesRun - before);
        Assert.False(host.World.Input.GetPointer());
    }

    [Fact]
    public void Tap_is_a_tap_and_a_long_drag_is_not()
    {
        var input = host.World.Input;
        input.EnableEnhancedTouch();

        host.Tap(300, 400);
        var tap = input.ActiveTouches[0];
        Assert.Equal((TouchPhase.Ended, true, new Vector2(300, 400)), (tap.Phase, tap.IsTap, tap.Position));
        // One frame passes between the gestures, and the drag's touch is then read at index 0
        // again.
        host.Step();

        host.Drag(new Vector2(540, 1300), new Vector2(540, 640));
        var drag = input.ActiveTouches[0];
        Assert.Equal((TouchPhase.Ended, false), (drag.Phase, drag.IsTap));
        Assert.Equal((new Vector2(540, 1300), new Vector2(540, 640)), (drag.StartPosition, drag.Position));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void A_held_drag_ends_at_its_target_in_even_steps_with_the_pointer_still_down(int frames)
    {
        var seen = new List<Vector2>();
        // The list is handed over while the scene is being built, before the watcher runs a frame.
        // Frames without a held pointer add nothing, so seen holds the drag alone.
        host.LoadScene("Watch", w => w.CreateObject("Watcher").AddComponent<PointerWatcher>().seen = seen);
        int before = host.FramesRun;

        host.Drag(new Vector2(100, 1000), new Vector2(100, 0), frames, release: false);

        // One frame goes to the press at the start point and one to each movement step, hence
        // frames + 1.
        Assert.Equal(frames + 1, host.FramesRun - before);
        Assert.True(host.World.Input.GetPointer());
        Assert.Equal(new Vector2(100, 0), host.World.Input.PointerPosition);
        // With 10 frames the heights run 1000, 900, 800 and so on to 0, eleven positions; with 1
        // frame they are just 1000 and 0.
        var expected = Enumerable.Range(0, frames + 1).Select(i => new Vector2(100, 1000 - 1000f * i / frames));
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_test_scene_loads_at_once_and_a_second_one_under_the_same_name_is_refused()
    {
        host.LoadScene("Tiny", w => w.CreateObject("Box"));
        Assert.NotNull(host.World.Find("Box"));

        var e = Assert.Throws<ArgumentException>(() => host.LoadScene("Tiny", w => w.CreateObject("Other")));
        Assert.Contains("'Tiny'", e.Message);
        // The refused load must leave the scene that is already there untouched.
        Assert.NotNull(host.World.Find("Box"));
    }

    [Fact]
    public void A_drag_without_movement_frames_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Drag(Vector2.Zero, Vector2.One, 0));
        // The count must be refused before the press, or the failed call would leave the finger
        // down.
        Assert.False(host.Input.IsDown);
    }

    public class PointerWatcher : Behaviour
    {
        public List<Vector2> seen = null!;

        public override void HandleFrame()
        {
            if (World.Input.GetPointer()) seen.Add(World.Input.PointerPosition);
        }
    }
}
