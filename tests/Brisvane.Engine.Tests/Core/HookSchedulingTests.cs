/*
 * Tests which behaviours get frame hooks and from which pass on. Recorders and the Enabler write
 * to one shared journal, so the order of its entries shows what ran within a single step. The
 * second test instead compares the world's count of scheduled frame hooks with the calls that the
 * behaviours counted themselves.
 */
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

/// <summary>Which behaviours the frame passes call, and when a behaviour joins a pass.</summary>
public class HookSchedulingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Journal journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>Re-enables its targets from inside its own frame hook, once.</summary>
    private sealed class Enabler : Behaviour
    {
        public Behaviour[] targets = [];
        public Journal? journal;

        public override void HandleFrame()
        {
            journal!.Add("enabler:Frame");
            foreach (var t in targets) t.Enabled = true;
            // Emptied after use, so the next frame's pass enables nothing and the test must refill
            // the list to trigger it again.
            targets = [];
        }
    }

    [Fact]
    public void A_behaviour_enabled_during_a_pass_waits_for_the_next_pass_whatever_its_priority()
    {
        Recorder same = null!, later = null!;
        host.World.Scenes.Catalogue.Add("Test", w =>
        {
            var obj = w.CreateObject("o");
            var enabler = obj.AddComponent<Enabler>();
            enabler.journal = journal;
            same = obj.AddComponent<Recorder>();
            later = obj.AddComponent<LateRecorder>();
            same.label = "same";
            later.label = "later";
            same.journal = later.journal = journal;
            enabler.targets = [same, later];
        });
        host.LoadScene("Test");
        host.Step(); // all start; the enabler's first pass re-enables nothing yet (both are enabled)
        same.Enabled = false;
        later.Enabled = false;
        // The first step already used up the list set in the scene builder, so it is filled again
        // now that both recorders are disabled.
        host.World.FindObjectOfType<Enabler>()!.targets = [same, later];
        journal.Clear();

        host.Step();
        // Enable is written at once, inside the enabler's own hook, but no Frame entry follows in
        // this step. Late-frame entries are filtered out because the rule under test concerns the
        // frame pass.
        Assert.Equal(["enabler:Frame", "same:Enable", "later:Enable"], journal.Where(n => !n.EndsWith(":Late")));

        journal.Clear();
        host.Step();
        Assert.Equal(["enabler:Frame", "same:Frame", "later:Frame"], journal.Where(n => !n.EndsWith(":Late")));
    }

    /// <summary>
    /// Overrides the hooks with empty bodies marked EmptyHook, so an override by itself is not
    /// enough to be scheduled.
    /// </summary>
    private class BaseWithEmptyHooks : Behaviour
    {
        [EmptyHook] public override void HandleFrame() { }
        [EmptyHook] public override void HandleLateFrame() { }
        [EmptyHook] public override void HandlePhysicsStep() { }
    }

    private sealed class Quiet : BaseWithEmptyHooks
    {
    }

    private class Busy : BaseWithEmptyHooks
    {
        public int frames;
        public override void HandleFrame() => frames++;
    }

    /// <summary>
    /// Declares no hook of its own; it must be scheduled through the override inherited from Busy.
    /// </summary>
    private sealed class BusyChild : Busy
    {
    }

    [Fact]
    public void Only_classes_that_really_override_a_frame_hook_are_scheduled_for_it()
    {
        int before = host.World.FrameHookCount;
        var obj = host.World.CreateObject("o");
        obj.AddComponent<Quiet>();
        var busy = obj.AddComponent<Busy>();
        var child = obj.AddComponent<BusyChild>();
        host.Step(3);

        // Three components were added but the count rises by two: Busy and BusyChild count, Quiet
        // does not.
        Assert.Equal(before + 2, host.World.FrameHookCount);
        Assert.Equal(3, busy.frames);
        Assert.Equal(3, child.frames);
    }
}
