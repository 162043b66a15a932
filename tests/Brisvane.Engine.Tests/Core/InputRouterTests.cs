/*
 * Sends presses and keys through a headless host and checks who receives them. A test typically
 * builds a button with Panel, adds a Recorder to the world's input router, queues raw events on
 * host.Input and steps frames so that they are dispatched. The outcome is read in two places: the
 * click counter tells what the UI got, and the Recorder's Seen list tells what reached the game.
 * Queued events have no effect until a step, so the order of queueing, stepping and changing the
 * UI is what each case is about. The last two tests cover where events come from: a script
 * replacing the source, and polled states turned into events.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

/// <summary>Who gets a press: the UI first, then the handlers a game registered; a modal panel; a panel that just appeared; keys.</summary>
public class InputRouterTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private World W => host.World;

    /// <summary>A handler that takes every press and keeps what it was told.</summary>
    private sealed class Recorder : IInputHandler
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// While this is null no key equals it, so HandleKeyDown declines every key.
        /// </summary>
        public Key? TakesKey;

        public bool HandlePointerDown(in PointerPress press)
        {
            // Only X is noted, so the expected strings say nothing about Y.
            Seen.Add($"down {press.Position.X}");
            return true;
        }

        public void HandlePointerMove(in PointerPress press) => Seen.Add($"move {press.Position.X}");

        public void HandlePointerUp(in PointerPress press) => Seen.Add($"up {press.Position.X}");

        public bool HandleKeyDown(Key key)
        {
            // Noted before the answer is given, so a declined key shows up in Seen as well.
            Seen.Add($"key {key}");
            return key == TakesKey;
        }
    }

    private (SceneObject Canvas, Button Button, Func<int> Clicks) Panel(string name, Vector2 center, int sortingOrder = 0)
    {
        var canvas = W.CreateUIObject(name + " Canvas");
        canvas.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var obj = W.CreateUIObject(name, canvas.Transform);
        // Both anchors are at the canvas's bottom-left corner and the pivot is the middle, so
        // center is a screen position. A center of (540, 960) makes the button cover x 440 to 640
        // and y 910 to 1010.
        obj.RectTransform!.Layout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), center, new Vector2(200, 100));
        int clicks = 0;
        var b = obj.AddComponent<Button>();
        b.OnClick.Add(() => clicks++);
        // The counter is handed out as a function because a plain int would be copied here, while
        // it is still 0.
        return (canvas, b, () => clicks);
    }

    [Fact]
    public void A_press_on_a_button_is_the_buttons_alone_and_a_press_elsewhere_the_handlers_with_its_moves_and_release()
    {
        var (_, _, clicks) = Panel("Play", new Vector2(540, 960));
        var game = new Recorder();
        W.Input.Router.Add(game);
        host.Step();

        host.Tap(540, 960);
        Assert.Equal(1, clicks());
        Assert.Empty(game.Seen);
        // Passing the handler asks on its behalf: the button had the press, so neither edge may
        // show for the game.
        Assert.False(W.Input.GetPointerDown(game) || W.Input.GetPointerUp(game));

        // The very next frame after the button's release, a press elsewhere is anyone's again.
        host.Drag(new Vector2(100, 500), new Vector2(140, 400), frames: 2);
        // Going from x 100 to 140 in two frames moves 20 a frame, hence 120 and 140, and the
        // release comes where the last move ended.
        Assert.Equal(new[] { "down 100", "move 120", "move 140", "up 140" }, game.Seen);
        Assert.Equal(1, clicks());
        // The engine's own reads see only presses nobody took.
        Assert.False(W.Input.GetPointer());
    }

    [Fact]
    public void While_a_modal_panel_is_up_only_its_buttons_take_presses_and_the_press_that_closes_it_stays_the_uis()
    {
        var (_, hudButton, hudClicks) = Panel("Restart", new Vector2(100, 1800));
        var (pauseCanvas, resume, resumeClicks) = Panel("Resume", new Vector2(540, 960), sortingOrder: 10);
        var game = new Recorder();
        W.Input.Router.Add(game);
        // The click runs during the release and clears Modal there and then. The release must
        // still count as the UI's, although no modal panel is left once the handler returns.
        resume.OnClick.Add(() => W.UI.Modal = null);
        W.UI.Modal = pauseCanvas;
        host.Step();

        host.Tap(100, 1800); // where the HUD's button is, behind the panel
        Assert.Equal(0, hudClicks());
        Assert.Empty(game.Seen);
        Assert.False(W.UI.TakesPresses(hudButton));

        // Press and release get a step each, so the asserts run in the release's own frame, the
        // one in which GetPointerUp would be true had the game been given it.
        host.Input.Press(540, 960);
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal(1, resumeClicks());
        Assert.Null(W.UI.Modal);
        Assert.Empty(game.Seen);
        Assert.False(W.Input.GetPointerUp(game));

        // With Modal cleared, the same tap that did nothing before now reaches the HUD's button.
        host.Tap(100, 1800);
        Assert.Equal(1, hudClicks());
    }

    [Fact]
    public void A_modal_panel_that_comes_up_over_a_press_takes_it_from_its_owner()
    {
        var (pauseCanvas, _, clicks) = Panel("Resume", new Vector2(540, 960));
        // Hidden before the press, so the press at the button's own place goes to the game first.
        pauseCanvas.SetActive(false);
        var game = new Recorder();
        W.Input.Router.Add(game);
        host.Input.Press(540, 960);
        host.Step();
        pauseCanvas.SetActive(true);
        // No step lies between this and the assert, so the handler's up is delivered while the
        // panel is being brought up, not in the next frame.
        W.UI.Modal = pauseCanvas;
        Assert.Equal(new[] { "down 540", "up 540" }, game.Seen);
        host.Step();
        // The pointer is still physically down, but its former owner no longer sees it as held.
        Assert.False(W.Input.GetPointer(game));
        host.Input.Release();
        host.Step(2);
        Assert.Equal(0, clicks()); // the panel was not there when the press began
        // The real release adds no second up: the handler was already told at the takeover.
        Assert.Equal(2, game.Seen.Count);
    }

    [Theory]
    // seconds since the button appeared when the press lands -> the button's, or the game's
    [InlineData(0.05, false)]
    [InlineData(0.15, false)]
    [InlineData(0.25, true)]
    public void A_panel_takes_no_press_within_a_moment_of_appearing(double after, bool buttons)
    {
        W.UI.AppearDelay = 0.2;
        var (canvas, _, clicks) = Panel("Next", new Vector2(540, 960));
        canvas.SetActive(false);
        var game = new Recorder();
        W.Input.Router.Add(game);
        // One frame passes with the canvas hidden, so the moment of appearing is the SetActive
        // call below and not the creation.
        host.Step();
        canvas.SetActive(true);
        host.RunSeconds((float)after);
        host.Tap(540, 960);
        Assert.Equal(buttons ? 1 : 0, clicks());
        // A press that comes too early is not swallowed but falls through to the game, which notes
        // a down and an up. With a delay of 0.2, presses after 0.05 and 0.15 go that way and the
        // one after 0.25 clicks.
        Assert.Equal(buttons ? 0 : 2, game.Seen.Count);
    }

    [Fact]
    public void A_press_that_began_before_a_panel_appeared_does_not_click_it()
    {
        var (canvas, _, clicks) = Panel("Retry", new Vector2(540, 960));
        canvas.SetActive(false);
        host.Step();
        host.Input.Press(540, 960);
        host.Step();
        canvas.SetActive(true);
        // The pointer is held for 20 more frames over the visible button: waiting does not turn an
        // old press into the button's.
        host.Step(20);
        host.Input.Release();
        host.Step(2);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Two_taps_of_a_key_within_one_frame_are_two_taps_and_a_handled_key_is_seen_by_nobody_else()
    {
        var keys = new Recorder { TakesKey = Key.M };
        W.Input.Router.Add(keys);
        host.Input.KeyTap(Key.Space);
        host.Input.KeyTap(Key.Space);
        int downs = 0;
        // Both taps are queued before any frame, and their edges are spread out as down, up, down,
        // up. That takes four frames, so polling only one would miss the second tap.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            if (W.Input.GetKeyDown(Key.Space)) downs++;
        }
        Assert.Equal(2, downs);
        // The handler takes only M, so it hears of both Space taps and still leaves them to the
        // polling above.
        Assert.Equal(2, keys.Seen.Count(s => s == "key Space"));

        host.Input.KeyDown(Key.M);
        host.Step();
        Assert.Contains("key M", keys.Seen);
        // A key that a handler took is hidden from polling altogether, both as an edge and as
        // held.
        Assert.False(W.Input.GetKeyDown(Key.M) || W.Input.GetKey(Key.M));
        host.Input.KeyUp(Key.M);
        host.Step(2);
        host.Input.KeyDown(Key.M);
        // Handlers are asked during the step, so this change is in time for the key queued just
        // above.
        keys.TakesKey = null;
        host.Step();
        Assert.True(W.Input.GetKeyDown(Key.M));
    }

    [Fact]
    public void A_script_stands_in_for_the_source_and_gives_it_back()
    {
        // Kept to check that EndScript puts back the very same source object.
        var window = W.Input.Source;
        var script = W.Input.Script();
        Assert.Same(script, W.Input.Source);
        script.Press(10, 20);
        host.Input.Press(500, 500); // the replaced source is not read meanwhile
        host.Step();
        Assert.True(W.Input.GetPointerDown());
        Assert.Equal(new Vector2(10, 20), W.Input.PointerPosition);
        W.Input.EndScript();
        Assert.Same(window, W.Input.Source);
    }

    [Fact]
    public void Polled_states_become_the_events_that_lead_to_them()
    {
        // PolledInput remembers the last state and adds only differences to the sample. The first
        // pointer call gives a move, the second a down without a move, the third a move and the
        // fourth an up. The repeated Enter adds nothing, so seven calls make six events.
        var polled = new PolledInput();
        var sample = new InputSample();
        polled.SetPointer(sample, false, new Vector2(1, 1));
        polled.SetPointer(sample, true, new Vector2(1, 1));
        polled.SetPointer(sample, true, new Vector2(2, 3));
        polled.SetPointer(sample, false, new Vector2(2, 3));
        polled.SetKey(sample, Key.Enter, true);
        polled.SetKey(sample, Key.Enter, true);
        polled.SetKey(sample, Key.Enter, false);
        Assert.Equal(
            new[] { InputEventKind.PointerMove, InputEventKind.PointerDown, InputEventKind.PointerMove, InputEventKind.PointerUp, InputEventKind.KeyDown, InputEventKind.KeyUp },
            sample.Events.Select(e => e.Kind));
    }
}
