/*
 * Checks GameInstance, whose static members answer for the world that is currently running. The
 * tests build scenes holding an instance, its persistent managers and sometimes a gameflow
 * manager, then load, step and ask the static lookups. They cover which instance and managers are
 * kept, how a manager is found by type, and what survives a scene change. Listener and the
 * EarlyProbe classes report from inside the engine's hooks, so the tests can also pin the moment
 * at which something happens.
 */
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class GameInstanceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Shared by the listeners of a test, so the order of entries is the order of calls across
    /// managers.
    /// </summary>
    private readonly Journal journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// These empty types differ only in their inheritance, which is what the lookups by exact type
    /// and by subclass tell apart.
    /// </summary>
    public class ManagerA : PersistentManager { }
    public class ManagerB : PersistentManager { }
    public class ManagerC : PersistentManager { }
    public class DerivedA : ManagerA { }
    public class OtherDerivedA : ManagerA { }
    public class FancyLoadingScreen : LoadingScreenManager { }

    /// <summary>Records the scene fan-outs it receives.</summary>
    public class Listener : PersistentManager
    {
        public Journal? journal;

        /// <summary>
        /// The frame number in each entry shows when the call came as well as in which order.
        /// </summary>
        public override void OnSceneExit() => journal?.Add($"exit:{Name}@{World.Time.FrameCount}");

        public override void OnSceneLoaded(Scene scene, LoadSceneMode loadSceneMode) =>
            journal?.Add($"loaded:{Name}:{scene.Name}:{loadSceneMode}@{World.Time.FrameCount}");
    }

    /// <summary>Looks the UI manager up from its creation hook, at its own startup priority.</summary>
    public class EarlyProbe : Behaviour
    {
        /// <summary>
        /// Static because the probe is created inside a scene builder, out of the test's reach. The
        /// values outlive a test, so a test resets the one it relies on before loading.
        /// </summary>
        internal static UIManager? seen;
        /// <summary>
        /// Tells a lookup that answered null from a probe that never ran.
        /// </summary>
        internal static bool looked;

        public override void HandleCreate()
        {
            looked = true;
            seen = GameInstance.GetUIManager<UIManager>();
        }
    }

    /// <summary>
    /// The lower priority makes this probe's creation hook run before the new gameflow manager has
    /// registered, while ProbeAfterGameflow, with no priority of its own, runs after it.
    /// </summary>
    [StartupPriority(-95)]
    public class ProbeBeforeGameflow : EarlyProbe { }

    public class ProbeAfterGameflow : EarlyProbe { }

    private static GameInstance AddInstance(World world, string name = "Game")
    {
        var obj = world.CreateObject(name);
        return obj.AddComponent<GameInstance>();
    }

    /// <summary>
    /// Builds the smallest working gameflow: a manager with a state machine beside it, one start
    /// state on a child, and a UI manager on a canvas. The two references are assigned last, which
    /// works because scene builders run before the objects come alive.
    /// </summary>
    private static void AddGameflow(World world)
    {
        var obj = world.CreateObject("Gameflow");
        var ui = world.CreateUIObject("UI");
        ui.AddComponent<Canvas>();
        var uiManager = ui.AddComponent<UIManager>();
        var gameflow = obj.AddComponent<GameflowManager>();
        obj.AddComponent<StateMachine>();
        var state = obj.CreateChild("Start").AddComponent<GameState>();
        gameflow.uiManager = uiManager;
        gameflow.startState = state;
    }

    [Fact]
    public void A_second_game_instance_destroys_itself_with_its_managers()
    {
        // Both instances bring a ManagerA, so the lookup at the end shows whose manager was
        // registered.
        ManagerA? firstManager = null;
        host.Load("Boot", w =>
        {
            AddInstance(w, "First");
            firstManager = w.Find("First")!.CreateChild("Managers").AddComponent<ManagerA>();
            AddInstance(w, "Second");
            w.Find("Second")!.CreateChild("SecondManagers").AddComponent<ManagerA>();
        });
        host.Step();

        Assert.Same(host.World.Find("First"), GameInstance.SceneObject);
        Assert.Null(host.World.Find("Second"));
        // The manager sits on a child object, so it has to disappear along with the second
        // instance.
        Assert.Null(host.World.Find("SecondManagers"));
        Assert.Same(firstManager, GameInstance.GetPersistentManager<ManagerA>());
    }

    [Fact]
    public void Two_worlds_run_in_one_flow_of_control_each_keep_their_own_game_instance()
    {
        // A tool checking a level runs whole games from the flow of control of the game being played.
        ManagerA? mine = null, theirs = null;
        // The cast to Component reaches the SceneObject of this very instance, since on
        // GameInstance itself that name is the static member.
        host.Load("Boot", w => mine = ((Component)AddInstance(w, "Mine")).SceneObject.CreateChild("Managers").AddComponent<ManagerA>());
        host.Step();
        using var other = new HeadlessHost();
        other.Load("Boot", w => theirs = ((Component)AddInstance(w, "Theirs")).SceneObject.CreateChild("Managers").AddComponent<ManagerA>());
        other.Step();

        Assert.NotNull(other.World.Find("Theirs"));
        // The other world was the last to step, so the static lookup answers with its manager.
        // Stepping the first host again makes its own instance current.
        Assert.Same(theirs, GameInstance.GetPersistentManager<ManagerA>());
        host.Step();
        Assert.Same(mine, GameInstance.GetPersistentManager<ManagerA>());
        Assert.Same(host.World.Find("Mine"), GameInstance.SceneObject);
    }

    [Fact]
    public void Initialization_cleans_the_list_once_per_bad_entry_and_completes_it_from_active_children_only()
    {
        ManagerA? a = null;
        ManagerB? b = null;
        ManagerC? hidden = null;
        DerivedA? unlisted = null;
        host.Load("Boot", w =>
        {
            var gi = AddInstance(w);
            var root = w.Find("Game")!;
            a = root.CreateChild("A").AddComponent<ManagerA>();
            b = root.CreateChild("B").AddComponent<ManagerB>();
            var inactive = root.CreateChild("Inactive");
            hidden = inactive.AddComponent<ManagerC>();
            inactive.SetActive(false);
            var inactiveUnlisted = root.CreateChild("InactiveUnlisted");
            unlisted = inactiveUnlisted.AddComponent<DerivedA>();
            inactiveUnlisted.SetActive(false);
            // The list is incomplete on purpose: one good entry, one null and one inactive
            // manager, while B and the inactive DerivedA are not listed at all.
            gi.managers = new List<PersistentManager?> { a, null, hidden };
        });

        // The null is dropped and the listed entries keep their order, even the inactive one. B is
        // then added from the active children, and the inactive unlisted DerivedA stays out.
        Assert.Equal(new PersistentManager?[] { a, hidden, b }, GameInstance.Managers);
        var warnings = host.LogSink!.Where(LogSeverity.Warning).ToList();
        // There was one bad entry, so there must be one warning.
        var warning = Assert.Single(warnings);
        Assert.Equal("[BRVN] Removed an invalid persistent manager. Make sure to refresh the list of persistent managers before launching.",
            warning.Message);
        Assert.IsType<GameInstance>(warning.Context);
        Assert.Same(hidden, GameInstance.GetPersistentManager<ManagerC>());
        Assert.Null(GameInstance.GetPersistentManager<DerivedA>());

        host.World.Destroy(a!.SceneObject);
        Assert.Null(GameInstance.GetPersistentManager<ManagerA>()); // a destroyed entry counts as absent
    }

    public static TheoryData<string[], bool, int> LookupCases => new()
    {
        // list of manager kinds, considerSubclass, index expected (-1: none)
        { new[] { "Derived", "Exact" }, true, 0 },
        { new[] { "Derived", "Exact" }, false, 1 },
        { new[] { "Derived", "OtherDerived" }, true, 0 },
        { new[] { "Derived", "OtherDerived" }, false, -1 },
        { new[] { "B", "Exact" }, true, 1 },
    };

    /// <summary>
    /// A subclass counts as a match only when considerSubclass is true. For Derived then Exact,
    /// that gives index 0 with subclasses and index 1 without; two derived managers give none when
    /// the exact type is asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(LookupCases))]
    public void Persistent_manager_lookup_returns_the_first_match_in_list_order(string[] kinds, bool considerSubclass, int expected)
    {
        var made = new List<PersistentManager>();
        host.Load("Boot", w =>
        {
            var gi = AddInstance(w);
            var root = w.Find("Game")!;
            for (int i = 0; i < kinds.Length; i++)
            {
                var child = root.CreateChild("M" + i);
                // Components are added in the order of kinds and the instance's list is left
                // unset, so the index in made is also the expected place in the list.
                made.Add(kinds[i] switch
                {
                    "Derived" => child.AddComponent<DerivedA>(),
                    "OtherDerived" => child.AddComponent<OtherDerivedA>(),
                    "Exact" => child.AddComponent<ManagerA>(),
                    _ => child.AddComponent<ManagerB>(),
                });
            }
        });

        var found = GameInstance.GetPersistentManager<ManagerA>(considerSubclass);
        Assert.Same(expected < 0 ? null : made[expected], found);
        // The overload taking a Type must agree with the generic one, also when nothing is found.
        Assert.Same(found, GameInstance.GetPersistentManager(typeof(ManagerA), considerSubclass));
    }

    [Fact]
    public void The_loading_screen_is_found_as_a_subclass_but_not_by_exact_type()
    {
        host.Load("Boot", w =>
        {
            AddInstance(w);
            var screen = w.Find("Game")!.CreateChild("Loading", ui: true);
            screen.AddComponent<FancyLoadingScreen>();
            screen.CreateChild("Cover").AddComponent<Image>();
        });

        // Subclasses count by default, so a game can supply its own loading screen type and still
        // be found under the base type.
        Assert.IsType<FancyLoadingScreen>(GameInstance.GetPersistentManager<LoadingScreenManager>());
        Assert.IsType<FancyLoadingScreen>(GameInstance.LoadingScreenMgr);
        Assert.Null(GameInstance.GetPersistentManager<LoadingScreenManager>(considerSubclass: false));
    }

    /// <summary>
    /// Without an instance the lookups return null and do not throw; GetManager also logs an
    /// assertion.
    /// </summary>
    [Fact]
    public void Lookups_answer_none_without_a_game_instance()
    {
        host.Load("Empty", w => w.CreateObject("Nothing"));

        Assert.Null(GameInstance.Instance);
        Assert.Null(GameInstance.GameflowMgr);
        Assert.Null(GameInstance.ScenesInfo);
        Assert.Null(GameInstance.SceneObject);
        Assert.Null(GameInstance.GetPersistentManager<ManagerA>());
        Assert.Null(GameInstance.GetUIManager<UIManager>());
        Assert.Null(GameInstance.GetCharacter<Character>());
        Assert.Null(GameInstance.GetManager<Manager>());
        Assert.True(host.LogSink!.Count(LogSeverity.Assert) >= 1); // GetManager requires an instance
    }

    [Fact]
    public void The_game_instance_survives_loads_as_a_root_object_and_hands_over_the_gameflow_manager()
    {
        var w = host.World;
        w.Scenes.Catalogue
            .Add("First", world =>
            {
                // The instance starts below a holder object, so the null parent checked later
                // shows that it was moved to the root.
                var holder = world.CreateObject("Holder");
                var obj = world.CreateObject("Game", holder.Transform);
                obj.AddComponent<GameInstance>();
                AddGameflow(world);
            })
            .Add("Second", world =>
            {
                world.CreateObject("Early").AddComponent<ProbeBeforeGameflow>();
                AddGameflow(world);
                world.CreateObject("Late").AddComponent<ProbeAfterGameflow>();
            });
        host.LoadScene("First");
        var firstGameflow = GameInstance.GameflowMgr;
        var game = GameInstance.SceneObject!;
        Assert.Null(game.Transform.Parent);

        // Both probes write to the same field. The late one runs last, so its answer is what
        // remains for the final check.
        EarlyProbe.seen = null;
        GameInstance.LoadScene("Second");
        // The load is not finished when LoadScene returns, so frames must pass before the new
        // scene can be examined.
        host.Step(2);

        Assert.Same(game, GameInstance.SceneObject);
        Assert.True(game.IsAlive);
        Assert.NotNull(firstGameflow);
        // The reference itself is not null, but the component behind it was destroyed with the
        // first scene, which IsPresent reports.
        Assert.False(firstGameflow.IsPresent());
        Assert.NotSame(firstGameflow, GameInstance.GameflowMgr);
        Assert.True(GameInstance.GameflowMgr.IsPresent());
        Assert.Same(GameInstance.GameflowMgr!.UIManager, EarlyProbe.seen); // the late probe saw the new one
    }

    [Fact]
    public void The_ui_manager_lookup_is_none_between_the_old_gameflow_manager_and_the_new_one()
    {
        var w = host.World;
        w.Scenes.Catalogue
            .Add("First", world =>
            {
                AddInstance(world);
                AddGameflow(world);
            })
            .Add("Second", world =>
            {
                world.CreateObject("Early").AddComponent<ProbeBeforeGameflow>();
                AddGameflow(world);
            });
        host.LoadScene("First");
        Assert.NotNull(GameInstance.GetUIManager<UIManager>());

        // Reset so that a true value afterwards can only come from the second scene's probe.
        EarlyProbe.looked = false;
        GameInstance.LoadScene("Second");
        host.Step(2);

        Assert.True(EarlyProbe.looked);
        // At that moment the old gameflow manager is gone and the new one has not registered, so
        // the answer must be null and not a destroyed UI manager.
        Assert.Null(EarlyProbe.seen);
        Assert.NotNull(GameInstance.GetUIManager<UIManager>());
    }

    [Fact]
    public void Reloading_the_current_scene_creates_it_anew_and_the_gameflow_manager_registers_again()
    {
        var w = host.World;
        w.Scenes.Catalogue.Add("Game", world =>
        {
            // The instance survives the reload, so the builder adds it only the first time;
            // otherwise each reload would create a second one that has to destroy itself.
            if (GameInstance.Instance is null) AddInstance(world);
            AddGameflow(world);
        });
        host.LoadScene("Game");
        var before = GameInstance.GameflowMgr;

        GameInstance.LoadScene("Game");
        host.Step(2);

        var after = GameInstance.GameflowMgr;
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.True(after.IsPresent());
        // A current state shows that the new manager was started, and not merely registered.
        Assert.IsType<GameState>(after.CurrentState);
    }

    [Fact]
    public void Loading_without_a_loading_screen_fans_out_exit_then_loaded_in_list_order()
    {
        var w = host.World;
        w.Scenes.Catalogue
            .Add("First", world =>
            {
                var gi = AddInstance(world);
                var root = world.Find("Game")!;
                var one = root.CreateChild("One").AddComponent<Listener>();
                var two = root.CreateChild("Two").AddComponent<Listener>();
                one.journal = journal;
                two.journal = journal;
                // Only Two is listed. One is added from the children at initialization, so the
                // list order is Two, One, the reverse of the order in which they were created.
                gi.managers = new List<PersistentManager?> { two };
            })
            .Add("Second", world => world.CreateObject("Thing"));
        host.LoadScene("First");
        // Drops the entries from loading the first scene, so the journal holds only the second
        // load.
        journal.Clear();
        int frame = w.Time.FrameCount;

        GameInstance.LoadScene("Second");
        host.Step(3);

        // The exit calls carry the frame in which LoadScene was called, and the loaded calls come
        // one frame later. Within each group the managers follow the list order.
        Assert.Equal(new[]
        {
            $"exit:Two@{frame}", $"exit:One@{frame}",
            $"loaded:Two:Second:Single@{frame + 1}", $"loaded:One:Second:Single@{frame + 1}",
        }, journal);
        Assert.NotNull(w.Find("Thing"));
        Assert.NotNull(GameInstance.SceneLoading); // kept until the next load when there is no loading screen
    }

    [Fact]
    public void A_scene_loaded_directly_through_the_engine_gets_the_loaded_fan_out_but_no_exit()
    {
        var w = host.World;
        w.Scenes.Catalogue
            .Add("Boot", world =>
            {
                AddInstance(world);
                world.Find("Game")!.CreateChild("L").AddComponent<Listener>().journal = journal;
            })
            .Add("Next", world => world.CreateObject("Thing"));
        host.LoadScene("Boot");
        journal.Clear();

        // Index 1 is Next, the second scene added to the catalogue. The call goes past
        // GameInstance, which is why no exit is announced.
        w.Scenes.LoadScene(1);
        host.Step();

        // The load completes within the one step, so the entry carries the current frame number.
        Assert.Equal(new[] { $"loaded:L:Next:Single@{w.Time.FrameCount}" }, journal);
    }

    [Fact]
    public void Loading_by_index_goes_through_a_private_copy_of_the_catalogue()
    {
        var w = host.World;
        var authored = new ScenesInfo(new[] { "Boot", "Next" });
        w.Scenes.Catalogue
            .Add("Boot", world => AddInstance(world).scenesInfo = authored)
            .Add("Next", world => world.CreateObject("Thing"));
        host.LoadScene("Boot");
        // Changed after the instance took its copy; index 1 must still give "Next".
        authored.sceneNames[1] = "Changed";

        Assert.NotSame(authored, GameInstance.ScenesInfo);
        Assert.Equal("Next", GameInstance.ScenesInfo!.GetSceneName(1));

        // This loads Next through the copied names. If the changed name were used, no such scene
        // would be in the catalogue.
        GameInstance.LoadScene(1);
        host.Step(2);
        Assert.NotNull(w.Find("Thing"));
    }

    /// <summary>
    /// Index 5 lies beyond the two names in the list; in the other case no scenes info is set, so
    /// even index 0 has nothing to refer to.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void Loading_by_index_without_a_catalogue_or_out_of_range_asserts_and_loads_nothing(bool withCatalogue, int index)
    {
        var w = host.World;
        w.Scenes.Catalogue
            .Add("Boot", world =>
            {
                var gi = AddInstance(world);
                if (withCatalogue) gi.scenesInfo = new ScenesInfo(new[] { "Boot", "Next" });
                world.CreateObject("BootThing");
            })
            .Add("Next", world => world.CreateObject("Thing"));
        host.LoadScene("Boot");

        GameInstance.LoadScene(index);
        host.Step(3);

        // Exactly one assertion is logged, and BootThing still being there shows that the current
        // scene was not unloaded.
        Assert.Equal(1, host.LogSink!.Count(LogSeverity.Assert));
        Assert.NotNull(w.Find("BootThing"));
    }
}
