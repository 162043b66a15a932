/*
 * Pins down the order and timing of behaviour hooks, from creation to teardown, and the object and
 * component lookups that depend on them. Recorders write "label:Hook" entries to one shared
 * journal, and tests compare it exactly or clear it between stages to isolate one change. Small
 * private behaviours act from inside the frame pass, where spawning, destroying or throwing is
 * most delicate. Several tests check the state both before and after a step, because destroying
 * takes effect in two stages: absent at once, torn down later.
 */
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Journal journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Label and journal are assigned after AddComponent returns. In a scene builder, on a template
    /// or on an inactive object, the Create hook comes later, so even that first entry carries the
    /// label.
    /// </summary>
    private T Add<T>(SceneObject obj, string label) where T : Recorder, new()
    {
        var r = obj.AddComponent<T>();
        r.label = label;
        r.journal = journal;
        return r;
    }

    /// <summary>
    /// The objects are made in the order late, plain, earlyChild, early, so the expected order can
    /// only come from priority. Create and Enable run as a pair per behaviour, whereas Start, Frame
    /// and Late each run through all four before the next begins.
    /// </summary>
    [Fact]
    public void Scene_creates_enables_starts_and_updates_in_priority_order()
    {
        host.World.Scenes.Catalogue.Add("Test", w =>
        {
            Add<LateRecorder>(w.CreateObject("a"), "late");
            Add<Recorder>(w.CreateObject("b"), "plain");
            Add<EarlyChildRecorder>(w.CreateObject("c"), "earlyChild");
            Add<EarlyRecorder>(w.CreateObject("d"), "early");
        });
        host.LoadScene("Test");
        host.Step();

        Assert.Equal(new[]
        {
            "earlyChild:Create", "earlyChild:Enable", "early:Create", "early:Enable",
            "plain:Create", "plain:Enable", "late:Create", "late:Enable",
            "earlyChild:Start", "early:Start", "plain:Start", "late:Start",
            "earlyChild:Frame", "early:Frame", "plain:Frame", "late:Frame",
            "earlyChild:Late", "early:Late", "plain:Late", "late:Late",
        }, journal);
    }

    private sealed class Spawner : Behaviour
    {
        public SceneObject? template;
        public Journal? journal;
        public SceneObject? spawned;

        public override void HandleFrame()
        {
            // Spawns once: later frames find spawned already set and leave the journal alone.
            if (spawned is not null || template is null) return;
            journal!.Add("spawn:begin");
            spawned = World.Instantiate(template);
            journal.Add("spawn:end");
        }
    }

    [Fact]
    public void Object_instantiated_mid_frame_is_created_inside_instantiate_and_starts_next_frame()
    {
        var template = host.World.CreateTemplate("T");
        Add<Recorder>(template, "clone");
        var spawner = host.World.CreateObject("spawner").AddComponent<Spawner>();
        spawner.template = template;
        spawner.journal = journal;
        // The first step spawns the clone in the middle of the frame pass, and the second gives it
        // Start, Frame and Late. One step would end the journal at "spawn:end".
        host.Step(2);

        // The template itself never runs; the clone is created inside Instantiate and starts in the next frame.
        Assert.Equal(new[] { "spawn:begin", "clone:Create", "clone:Enable", "spawn:end", "clone:Start", "clone:Frame", "clone:Late" }, journal);
        Assert.Equal("T(Clone)", spawner.spawned!.Name);
    }

    [Fact]
    public void Inactive_object_is_created_when_first_activated_and_disabled_behaviour_is_created_but_not_started()
    {
        var obj = host.World.CreateObject("sleeper");
        obj.SetActive(false);
        var r = Add<Recorder>(obj, "r");
        var off = Add<Recorder>(obj, "off");
        off.Enabled = false;
        host.Step(2);
        // Two steps on an inactive object leave no entry, not even Create.
        Assert.Empty(journal);

        obj.SetActive(true);
        host.Step();
        // Activation creates both behaviours, but the disabled one gets no Enable, Start or Frame.
        Assert.Equal(new[] { "r:Create", "r:Enable", "off:Create", "r:Start", "r:Frame", "r:Late" }, journal);

        journal.Clear();
        off.Enabled = true;
        host.Step();
        // The late starter receives Enable and Start now, without a second Create, and joins the
        // same step's frame pass.
        Assert.Equal(new[] { "off:Enable", "off:Start", "r:Frame", "off:Frame", "r:Late", "off:Late" }, journal);

        journal.Clear();
        // No step follows, so the four entries must come from inside the two SetActive calls.
        // Create and Start do not repeat.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(new[] { "r:Disable", "off:Disable", "r:Enable", "off:Enable" }, journal);
    }

    /// <summary>
    /// Destroying the parent takes its child along. Until the teardown the hierarchy and names stay
    /// readable, although presence checks and Find already treat the objects as gone.
    /// </summary>
    [Fact]
    public void Destroyed_object_counts_as_absent_at_once_and_is_torn_down_at_end_of_frame()
    {
        var parent = host.World.CreateObject("parent");
        var child = parent.CreateChild("child");
        var r = Add<Recorder>(child, "child");
        host.Step();
        journal.Clear();

        host.World.Destroy(parent);
        Assert.False(parent.IsPresent());
        Assert.False(r.IsPresent());
        Assert.Null(host.World.Find("parent"));
        Assert.Equal("child", child.Name);        // still readable
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
        Assert.Empty(journal);                     // nothing torn down yet

        // Runs the teardown directly, without a frame, so the journal holds just Disable and
        // Destroy.
        host.World.FlushDestroyed();
        Assert.Equal(new[] { "child:Disable", "child:Destroy" }, journal);
    }

    private sealed class DestroysInFrame : Behaviour
    {
        public SceneObject? victim;
        public Func<string>? readBack;
        public string? seen;

        public override void HandleFrame()
        {
            // Reads the victim back straight after destroying it, within the same hook, which is
            // the moment when its data must still be there.
            World.Destroy(victim);
            seen = readBack!();
        }
    }

    [Fact]
    public void Destroy_during_a_frame_keeps_data_readable_until_the_frame_ends()
    {
        var victim = host.World.CreateObject("victim");
        var r = Add<Recorder>(victim, "v");
        var killer = host.World.CreateObject("killer").AddComponent<DestroysInFrame>();
        killer.victim = victim;
        killer.readBack = () => victim.GetComponent<Recorder>()!.label;
        host.Step();
        Assert.Equal("v", killer.seen);
        // By the time the step returns, the teardown has run, though the read inside the frame
        // still succeeded.
        Assert.Contains("v:Destroy", journal);
        Assert.DoesNotContain(victim.Components.OfType<Recorder>(), x => x.IsPresent());
    }

    /// <summary>
    /// Steps last 1/60 second and the time scale is untouched, so 29 steps reach about 0.483
    /// seconds and the 30th reaches 0.5.
    /// </summary>
    [Fact]
    public void Delayed_destroy_happens_after_the_delay_in_scaled_time()
    {
        var obj = host.World.CreateObject("later");
        host.World.Destroy(obj, 0.5f);
        host.Step(29);
        Assert.True(obj.IsPresent());
        host.Step(1);
        Assert.False(obj.IsPresent());
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object()
    {
        var obj = host.World.CreateObject("o");
        var r = Add<Recorder>(obj, "r");
        host.Step();
        host.World.Destroy(r);
        Assert.False(r.IsPresent());
        // The lookup stops finding the component before any step has run; its Destroy hook is in
        // the journal after the next one.
        Assert.Null(obj.GetComponent<Recorder>());
        host.Step();
        Assert.True(obj.IsPresent());
        Assert.Contains("r:Destroy", journal);
    }

    private sealed class Thrower : Behaviour
    {
        public int frames;
        public override void HandleFrame()
        {
            // Counted before the throw, so the total shows how often the hook was entered.
            frames++;
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// A throwing behaviour stays scheduled, as its count of 2 after two steps shows, and the
    /// recorder on another object still gets both of its frames.
    /// </summary>
    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var t = host.World.CreateObject("t").AddComponent<Thrower>();
        Add<Recorder>(host.World.CreateObject("r"), "r");
        host.Step(2);
        Assert.Equal(2, t.frames);
        Assert.Equal(2, journal.Count(j => j == "r:Frame"));
        Assert.True(host.LogSink!.Contains(LogSeverity.Exception, "boom"));
    }

    [Fact]
    public void Find_by_name_sees_only_active_live_objects_and_follows_renames()
    {
        var w = host.World;
        var a = w.CreateObject("Target");
        var b = w.CreateObject("Target");
        Assert.Same(a, w.Find("Target"));
        // With two objects of one name, the first made is found until it is inactive; then the
        // search falls through to the second.
        a.SetActive(false);
        Assert.Same(b, w.Find("Target"));
        b.Name = "Other";
        Assert.Null(w.Find("Target"));
        Assert.Same(b, w.Find("Other"));
        // A template that takes the same name must not hide or replace the live object.
        w.CreateTemplate("Other");
        Assert.Same(b, w.Find("Other"));
    }

    /// <summary>
    /// Four lookups fail but one warning is expected. Climber is known from a template and Spark
    /// from an object that existed, so both stay quiet; Climbr was never a name, and its second
    /// lookup adds no further line.
    /// </summary>
    [Fact]
    public void Find_names_a_name_nothing_ever_carried_once_and_stays_quiet_about_absent_known_ones()
    {
        var w = host.World;
        w.CreateTemplate("Climber");
        var gone = w.CreateObject("Spark");
        w.Destroy(gone);
        // Completes the teardown of Spark, so its name must be remembered after the object is
        // really gone.
        host.Step();

        Assert.Null(w.Find("Climber"));   // only a template so far: not there yet
        Assert.Null(w.Find("Spark"));     // was there, is gone
        Assert.Null(w.Find("Climbr"));
        Assert.Null(w.Find("Climbr"));

        var line = Assert.Single(host.LogSink!.Where(LogSeverity.Warning));
        Assert.Contains("Find(\"Climbr\") found nothing", line.Message);
    }

    /// <summary>
    /// The recorder on c2 is added before the one on c1a, yet c1a is listed first: the order
    /// follows the hierarchy, not the time of adding. The default search skips the inactive c2.
    /// </summary>
    [Fact]
    public void Component_lookups_walk_the_object_first_then_depth_first()
    {
        var w = host.World;
        var root = w.CreateObject("root");
        var c1 = root.CreateChild("c1");
        var c1a = c1.CreateChild("c1a");
        var c2 = root.CreateChild("c2");
        var r0 = Add<Recorder>(root, "root");
        var r2 = Add<Recorder>(c2, "c2");
        var r1a = Add<Recorder>(c1a, "c1a");
        c2.SetActive(false);

        Assert.Equal(new[] { r0, r1a }, root.GetComponentsInChildren<Recorder>());
        Assert.Equal(new[] { r0, r1a, r2 }, root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(r1a, c1.GetComponentInChildren<Recorder>());
        // The upward search begins at the object itself, so c1a finds its own recorder, while c1
        // has none and climbs to the root.
        Assert.Same(r1a, c1a.GetComponentInParent<Recorder>());
        Assert.Same(r0, c1.GetComponentInParent<Recorder>());
    }
}
