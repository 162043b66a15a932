/*
 * Loads scenes from builders registered in the world's catalogue and checks what survives, in
 * which order hooks and events come, and how an operation reports its end. Recorders write their
 * hooks into one shared journal, which the SceneLoaded handler copies as it stands at that moment.
 * A requested load happens during a later Step, so the tests step the host before they look at the
 * result.
 */
using System.Collections;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Journal journal = new();

    public void Dispose() => host.Dispose();

    private Recorder Add(SceneObject obj, string label)
    {
        // Label and journal are set after AddComponent returns. The load test still expects
        // "new:Create", so in a scene load that hook must run after the builder has set them; with
        // a null journal the note would be lost.
        var r = obj.AddComponent<Recorder>();
        r.label = label;
        r.journal = journal;
        return r;
    }

    [Fact]
    public void Single_load_keeps_survivors_destroys_the_rest_and_raises_scene_loaded_after_creation()
    {
        var w = host.World;
        var events = new List<string>();
        w.Scenes.Catalogue
            .Add("First", world =>
            {
                var keeper = world.CreateObject("Keeper");
                Add(keeper.CreateChild("KeeperChild"), "keeperChild");
                // Marking the parent is enough: the child under it has to survive the next load
                // too.
                world.DontDestroyOnLoad(keeper);
                Add(world.CreateObject("Gone"), "gone");
            })
            .Add("Second", world => Add(world.CreateObject("New"), "new"));
        // The journal is joined into the event text when the event fires, so hooks that run later
        // cannot appear in it.
        w.SceneLoaded += (scene, mode) => events.Add($"{scene.Name}:{mode}:{string.Join(",", journal)}");

        host.LoadScene("First");
        host.Step();
        // Clears what the first load wrote, leaving the second load's entries to compare.
        journal.Clear();
        events.Clear();

        w.Scenes.LoadScene("Second");
        Assert.NotNull(w.Find("Gone")); // the load waits for the next frame
        host.Step();

        Assert.Null(w.Find("Gone"));
        Assert.NotNull(w.Find("Keeper"));
        Assert.NotNull(w.Find("KeeperChild"));
        Assert.NotNull(w.Find("New"));
        Assert.Equal("Second", w.Scenes.ActiveScene.Name);
        // The index is the place in the catalogue counted from 0, so the scene added second has 1.
        Assert.Equal(1, w.Scenes.ActiveScene.BuildIndex);
        // The old object is disabled and destroyed before the new one is created and enabled, and
        // the event follows. No Start is listed, so handlers run before the new objects start.
        Assert.Equal(new[] { "Second:Single:gone:Disable,gone:Destroy,new:Create,new:Enable" }, events);
        Assert.DoesNotContain("keeperChild:Destroy", journal);
    }

    private sealed class Loader : Behaviour
    {
        public readonly List<(int Frame, float Progress, bool Done)> seen = new();
        public string sceneName = "";

        /// <summary>
        /// Loading from the start hook gives the test time to set sceneName after adding the
        /// component.
        /// </summary>
        public override void HandleStart() => StartRoutine(Load());

        private IEnumerator Load()
        {
            var op = World.Scenes.LoadSceneAsync(sceneName);
            seen.Add((Time.FrameCount, op.Progress, op.IsDone));
            yield return op;
            seen.Add((Time.FrameCount, op.Progress, op.IsDone));
        }
    }

    [Fact]
    public void Async_load_reports_progress_and_done_and_a_routine_can_wait_for_it()
    {
        var w = host.World;
        Loader? loader = null;
        w.Scenes.Catalogue.Add("Next", world => world.CreateObject("NextThing"));
        var keeper = w.CreateObject("keeper");
        // The loader's object must outlive the load it asks for, or its routine would end with it
        // and the second entry would never be written.
        w.DontDestroyOnLoad(keeper);
        loader = keeper.AddComponent<Loader>();
        loader.sceneName = "Next";
        host.Step(3);

        Assert.NotNull(w.Find("NextThing"));
        Assert.Equal(2, loader.seen.Count);
        var (f0, p0, d0) = loader.seen[0];
        var (f1, p1, d1) = loader.seen[1];
        Assert.False(d0);
        Assert.True(p0 < 1f);
        Assert.True(d1);
        Assert.Equal(1f, p1);
        Assert.Equal(f0 + 1, f1);
    }

    [Fact]
    public void Unknown_scene_is_reported_and_the_operation_ends_with_an_error()
    {
        var op = host.World.Scenes.LoadSceneAsync("Nowhere");
        // No step is needed: an unknown name ends the operation inside the call, with Error set.
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.True(host.LogSink!.Contains(LogSeverity.Error, "Nowhere"));
        var byIndex = host.World.Scenes.LoadSceneAsync(5);
        Assert.NotNull(byIndex.Error);
    }
}
