/*
 * Builds small scenes with GameSceneBuilder inside a HeadlessHost and checks the result through
 * the gameflow, the static GameInstance lookups and the host's log. Most tests go through Build,
 * which wires a standard scene in the load callback, runs the test's own step just before Finish,
 * steps one frame and returns the pieces in a Built record. Finish is where references and names
 * are checked, so whatever a test wants examined must be in place before it. The builder also
 * keeps an order: game instance before persistent managers, gameflow before states, one canvas,
 * and Finish only once.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

/// <summary>A scene put together with the builder plays as a hand-wired one: found managers, a start state, allowed switches only.</summary>
public class GameSceneBuilderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public class Scores : Manager { }

    public class Sounds : Manager { }

    public class Saves : PersistentManager { }

    public class NeedsTarget : Behaviour
    {
        /// <summary>
        /// Not optional, so Finish logs an error and counts it for each instance that leaves it
        /// null, as the tests do on purpose.
        /// </summary>
        [Authored] public SceneObject? target;
    }

    public class Spawner : Behaviour
    {
        /// <summary>
        /// Optional, so null is not reported, yet Finish follows a set reference into the template
        /// that holds it.
        /// </summary>
        [Authored(Optional = true)] public NeedsTarget? prefab;
        /// <summary>
        /// Same rule for a list: Finish follows its entries too, and a template listed twice is
        /// still checked once.
        /// </summary>
        [Authored(Optional = true)] public List<SceneObject?> more = new();
    }

    /// <summary>
    /// Missing carries the number Finish returned, which is the count of unset references.
    /// </summary>
    private sealed record Built(GameflowManager Flow, GameState Title, GameState Play, GameState End, Scores Scores, Sounds Sounds, int Missing);

    private Built Build(Action<GameSceneBuilder>? extra = null)
    {
        // Assigned only inside the callback, so Load has to run it before Build can return
        // anything.
        Built built = null!;
        host.Load("Built", w =>
        {
            var scene = new GameSceneBuilder(w);
            scene.AddGameInstance();
            scene.AddPersistentManager<Saves>();
            var flow = scene.AddGameflow<GameflowManager>();
            var ui = scene.AddCanvas<UIManager>();
            scene.AddCamera<CameraController>();
            var scores = scene.AddManager<Scores>();
            // Added by hand on an object of its own and then listed, where Scores is created by
            // AddManager; GetManager must find both.
            var sounds = scene.ListManager(w.CreateObject("Audio").AddComponent<Sounds>());
            var title = scene.AddState<GameState>("Title", Ui.Panel<AnimatedUIPanel>(w, ui.Transform, "Title Panel"));
            var play = scene.AddState<GameState>("Play", Ui.Panel<AnimatedUIPanel>(w, ui.Transform, "Play Panel"));
            var end = scene.AddState<GameState>("End");
            // Allows each state to go only to the next one: Title to Play and Play to End, with no
            // way back and no skipping.
            scene.Transitions(title, play, end);
            // Runs before Finish so that objects, templates and start states added by a test are
            // part of what Finish examines.
            extra?.Invoke(scene);
            built = new Built(flow, title, play, end, scores, sounds, scene.Finish());
        });
        host.Step();
        return built;
    }

    [Fact]
    public void The_built_scene_is_wired_its_first_state_runs_and_its_managers_are_found()
    {
        var b = Build();

        Assert.Same(b.Title, b.Flow.CurrentState);
        Assert.Same(b.Scores, GameInstance.GetManager<Scores>());
        Assert.Same(b.Sounds, GameInstance.GetManager<Sounds>());
        Assert.NotNull(GameInstance.GetPersistentManager<Saves>());
        Assert.NotNull(GameInstance.GetCameraController<CameraController>());
        Assert.True(GameInstance.GetUIManager<UIManager>()!.CurrentPanel!.SceneObject.ActiveSelf);
        Assert.Equal(0, b.Missing);
        Assert.DoesNotContain(host.LogSink!.Entries, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void Transitions_allow_the_path_given_and_nothing_else()
    {
        var b = Build();

        // The refused switch comes first and must leave the flow in Title, or the switch to Play
        // after it would not be allowed.
        Assert.False(b.Flow.SwitchGameState(b.End));
        Assert.True(b.Flow.SwitchGameState(b.Play));
        Assert.Equal("Play Panel", GameInstance.GetUIManager<UIManager>()!.CurrentPanel!.Name);
        Assert.True(b.Flow.SwitchGameState(b.End));
        Assert.False(b.Flow.SwitchGameState(b.Title));
    }

    [Fact]
    public void A_chosen_start_state_wins_over_the_first_one()
    {
        // Build's local variables are out of reach here, so the Play state is found by name
        // beneath the gameflow's own object.
        var b = Build(s => s.StartIn((GameState)s.Gameflow!.SceneObject.Transform.Find("Play")!.GetComponent<GameState>()!));

        Assert.Same(b.Play, b.Flow.CurrentState);
    }

    [Fact]
    public void Finish_names_each_unset_reference_of_the_scene_and_its_templates_before_anything_runs()
    {
        var b = Build(s =>
        {
            s.World.CreateObject("Door").AddComponent<NeedsTarget>();
            var template = s.World.CreateTemplate("Key");
            template.AddComponent<NeedsTarget>();
            s.AddTemplate(template);
        });

        // One from the Door object in the scene and one from the Key template, which is checked
        // although it is no live object.
        Assert.Equal(2, b.Missing);
        var errors = host.LogSink!.Entries.Where(e => e.Severity == LogSeverity.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, m => Assert.Contains("target", m));
        Assert.Contains(errors, m => m.Contains("Door"));
        Assert.Contains(errors, m => m.Contains("Key"));
    }

    [Fact]
    public void Finish_also_checks_the_templates_the_scene_refers_to_when_nobody_listed_them()
    {
        var b = Build(s =>
        {
            // A spawner holds a ball template, which holds (in a list) a spark template; both lack their target.
            var ball = s.World.CreateTemplate("Ball");
            var spawner = s.World.CreateObject("Spawner").AddComponent<Spawner>();
            // Points at a component on a child, so the check has to cover the template from its
            // root down; the error then reads Ball/Body.
            spawner.prefab = ball.CreateChild("Body").AddComponent<NeedsTarget>();
            var spark = s.World.CreateTemplate("Spark");
            spark.AddComponent<NeedsTarget>();
            var ballSpawner = ball.AddComponent<Spawner>();
            ballSpawner.more.Add(spark);
            ballSpawner.more.Add(spark);
            ballSpawner.prefab = spawner.prefab; // a reference back into its own template
        });

        var errors = host.LogSink!.Entries.Where(e => e.Severity == LogSeverity.Error).Select(e => e.Message).ToList();
        // Spark is listed twice and Ball is reached from two spawners, yet each unset target
        // appears once, and the circular reference does not keep Finish going forever.
        Assert.Equal(new[] { "Missing authored reference: Ball/Body (NeedsTarget): target is not set", "Missing authored reference: Spark (NeedsTarget): target is not set" }, errors);
        Assert.Equal(2, b.Missing);
    }

    [Fact]
    public void An_object_sharing_a_name_with_a_manager_is_named_as_what_Find_cannot_reach()
    {
        // The label takes the name of the object AddManager made for Scores, so a lookup by that
        // name has two candidates.
        Build(s => Ui.Label(s.World, s.UI!.Transform, "Scores", Ui.Center, Vector2.Zero, new Vector2(300, 100), "0", 60f, Color.White));

        var warnings = host.LogSink!.Entries.Where(e => e.Severity == LogSeverity.Warning).Select(e => e.Message).ToList();
        Assert.Equal(new[]
        {
            "[BRVN] 2 objects are named Scores: Managers/Scores (Scores) and Canvas/Scores; World.Find(\"Scores\") answers Managers/Scores. Give one of them another name.",
        }, warnings);
    }

    [Fact]
    public void Pieces_added_out_of_order_or_twice_are_refused_with_the_reason()
    {
        host.Load("Wrong", w =>
        {
            var scene = new GameSceneBuilder(w);
            Assert.Contains("game instance", Assert.Throws<InvalidOperationException>(() => scene.AddPersistentManager<Saves>()).Message);
            Assert.Contains("gameflow", Assert.Throws<InvalidOperationException>(() => scene.AddState<GameState>("S")).Message);
            scene.AddCanvas<UIManager>();
            Assert.Throws<InvalidOperationException>(() => scene.AddCanvas<UIManager>());
            // Succeeds with only a canvas in place; it is the second call that throws.
            scene.Finish();
            Assert.Throws<InvalidOperationException>(() => scene.Finish());
        });
    }
}
