/*
 * Exercises LevelManager by writing what happens into one journal and comparing it with an exact
 * expected sequence. xUnit creates a new instance of the class for each test case, so the scene,
 * journal and manager are not shared between cases. Build prepares the level templates, loads the
 * scene and then subscribes to the manager's events. Probes on the level copies write to the same
 * journal as those event handlers, which makes the order of creation, announcement and start
 * visible. A test that checks a single step clears the journal just before it.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules.Tests;

public class LevelManagerTests : IDisposable
{
    private readonly GameScene scene = new();
    private readonly Journal journal = new();
    /// <summary>
    /// Stays null until a scene load assigns it, so a test has to call Build or run its own load
    /// before touching it.
    /// </summary>
    private LevelManager levels = null!;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Adds nothing to Level; it exists so that the typed lookup has a subclass to tell apart from
    /// a plain Level.
    /// </summary>
    public class MainLevel : Level { }

    /// <summary>Notes, at its creation, which level the manager calls current.</summary>
    public class CreationProbe : Behaviour
    {
        /// <summary>
        /// Set on the template but written to from its copies, so the reference has to survive
        /// cloning for the journal assertions to hold.
        /// </summary>
        [Authored] public Journal? journal;

        /// <summary>
        /// The manager is looked up globally because the probe has no reference to it. "none"
        /// covers both a missing manager and a manager with no current level.
        /// </summary>
        public override void HandleCreate() =>
            journal?.Add($"create:{Name} current={GameInstance.GetManager<LevelManager>()?.CurrentLevel?.Name ?? "none"}");

        public override void HandleStart() => journal?.Add($"start:{Name}");
    }

    /// <summary>A manager with three level templates; the indices of the templates can be overridden.</summary>
    private void Build(int count = 3, Func<int, int>? storedIndex = null, Vector3? managerPosition = null, bool mainLevels = false)
    {
        var prefabs = new Level?[count];
        for (int i = 0; i < count; i++)
        {
            var template = scene.Template("L" + i);
            Level level = mainLevels ? template.AddComponent<MainLevel>() : template.AddComponent<Level>();
            // Without an override the stored index equals the list position. With i == 1 ? 5 : i
            // the three templates store 0, 5 and 2.
            level.levelIndex = storedIndex?.Invoke(i) ?? i;
            template.AddComponent<CreationProbe>().journal = journal;
            prefabs[i] = level;
        }

        scene.Load(s =>
        {
            // The list is handed over in the setup callback because the checks made on it during
            // the load are what the index tests read afterwards.
            levels = s.AddManager<LevelManager>(m => m.levelPrefabs = prefabs);
            if (managerPosition is { } p) levels.Transform.Position = p;
        });

        // Subscribing after the load keeps anything raised during it out of the journal. The
        // handler dereferences CurrentLevel, so it also requires the new level to be current
        // before the event is raised.
        levels.onNewLevelLoaded += m => journal.Add($"loaded:{m.CurrentLevel!.LevelName}");
        // Reads the name and index of the level being let go, so it fails if that level is no
        // longer readable when the event is raised. CurrentLevel may be null here and is then
        // noted as "none".
        levels.onLevelUnloaded += (m, released) =>
            journal.Add($"unloaded:{released.LevelName}/{released.LevelIndex} current={m.CurrentLevel?.Name ?? "none"}");
        levels.onLevelReloaded += m => journal.Add($"reloaded:{m.CurrentLevel!.LevelName}");
    }

    [Fact]
    public void First_load_creates_the_level_under_the_manager_before_announcing_it_and_starts_it_after()
    {
        Build();

        var level = levels.LoadLevel(0);
        // HandleStart runs in the step, not inside LoadLevel, which is why the start entry comes
        // last.
        scene.Step();

        Assert.NotNull(level);
        Assert.Same(level, levels.CurrentLevel);
        Assert.Equal("L0(Clone)", level!.Name);
        Assert.Same(levels.Transform, level.Transform.Parent);
        // The create entry says "none" because the manager makes the copy current only after its
        // creation hooks have run.
        Assert.Equal(new[] { "create:L0(Clone) current=none", "loaded:Level_0", "start:L0(Clone)" }, journal);
    }

    [Fact]
    public void Next_level_past_the_last_changes_nothing_and_the_flow_wraps_by_loading_index_0()
    {
        Build();
        levels.LoadLevel(0);
        // Moves from index 0 to 1 and then, on the following line, to 2, the last of the three
        // templates.
        Assert.True(levels.LoadNextLevel());
        Assert.True(levels.LoadNextLevel());
        var last = levels.CurrentLevel;
        journal.Clear();

        Assert.False(levels.LoadNextLevel());
        Assert.Same(last, levels.CurrentLevel);
        Assert.Empty(journal);

        levels.LoadLevel(0);
        // The old level is released before the new copy is created, so both the unload and the
        // creation see no current level.
        Assert.Equal(new[] { "unloaded:Level_2/2 current=none", "create:L0(Clone) current=none", "loaded:Level_0" }, journal);
    }

    /// <summary>
    /// With three templates the valid indices are 0 to 2, so 3 and -1 are the nearest values
    /// outside at either end.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Load_by_an_index_outside_the_list_returns_none_and_changes_nothing(int index)
    {
        Build();
        var current = levels.LoadLevel(1);
        journal.Clear();

        Assert.Null(levels.LoadLevel(index));
        Assert.Null(levels.LoadLevel(index, Vector3.One, Quaternion.Identity));
        Assert.Same(current, levels.CurrentLevel);
        Assert.Empty(journal);
    }

    [Fact]
    public void An_empty_slot_behaves_like_no_template()
    {
        Build();
        // Emptied after the load, so this exercises the lookup at load time rather than the check
        // of the list when the scene starts.
        levels.levelPrefabs[1] = null;
        levels.LoadLevel(0);
        journal.Clear();

        Assert.Null(levels.LoadLevel(1));
        Assert.Null(levels.LoadLevel((Level?)null));
        // From level 0 the next slot is 1, which is empty. The manager does not skip ahead to the
        // template in slot 2.
        Assert.False(levels.LoadNextLevel());
        Assert.Equal("L0(Clone)", levels.CurrentLevel!.Name);
        Assert.Empty(journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reload_places_the_fresh_copy_at_the_old_pose_or_at_the_manager_pose(bool useCurrentPose)
    {
        // Differs from the pose the level is moved to below, so the two cases cannot pass with
        // each other's result.
        var managerPosition = new Vector3(0f, -5f, 2f);
        Build(managerPosition: managerPosition);
        var old = levels.LoadLevel(1)!;
        var movedTo = new Vector3(4f, 7f, 1f);
        var turned = MathUtil.FromEuler(0f, 30f, 0f);
        old.Transform.SetPositionAndRotation(movedTo, turned);
        journal.Clear();

        Assert.True(levels.ReloadLevel(useCurrentPose));

        var fresh = levels.CurrentLevel!;
        Assert.NotSame(old, fresh);
        // A reload runs the whole unload and load sequence, with their events, and raises its own
        // event last.
        Assert.Equal(new[] { "unloaded:Level_1/1 current=none", "create:L1(Clone) current=none", "loaded:Level_1", "reloaded:Level_1" }, journal);
        Assert.True(MathUtil.Approximately(useCurrentPose ? movedTo : managerPosition, fresh.Transform.Position));
        // A quaternion and its negative describe the same rotation, hence the absolute value. If
        // the wrong one of the two rotations were used, they would be 30 degrees apart and the dot
        // product would be cos 15°, about 0.966, which fails the 0.9999 limit.
        float angle = MathF.Abs(Quaternion.Dot(useCurrentPose ? turned : Quaternion.Identity, fresh.Transform.Rotation));
        Assert.True(angle > 0.9999f);
    }

    [Fact]
    public void Reload_or_unload_with_nothing_loaded_does_nothing()
    {
        Build();

        Assert.False(levels.ReloadLevel(true));
        levels.UnloadCurrentLevel();
        Assert.False(levels.LoadNextLevel());

        Assert.Empty(journal);
        Assert.Null(levels.CurrentLevel);
    }

    [Fact]
    public void Unload_twice_raises_once_and_the_released_level_is_readable_until_the_end_of_the_frame()
    {
        Build();
        var level = levels.LoadLevel(2)!;
        journal.Clear();

        levels.UnloadCurrentLevel();
        // The first call has already cleared CurrentLevel, so the second finds nothing to release
        // and raises no event.
        levels.UnloadCurrentLevel();

        Assert.Equal(new[] { "unloaded:Level_2/2 current=none" }, journal);
        Assert.Null(levels.CurrentLevel);
        // The level counts as gone at once, yet its members can still be read. Handlers of the
        // unload event depend on that.
        Assert.False(level.IsPresent());
        Assert.Equal("Level_2", level.LevelName);

        // The object leaves the world and the manager's children only when the frame is finished.
        scene.Step();
        Assert.Null(scene.World.Find("L2(Clone)"));
        Assert.Equal(0, levels.Transform.ChildCount);
    }

    [Fact]
    public void Typed_current_level_answers_only_for_that_type()
    {
        Build(mainLevels: true);
        Assert.Null(levels.GetCurrentLevel<MainLevel>());

        levels.LoadLevel(0);
        Assert.IsType<MainLevel>(levels.GetCurrentLevel<MainLevel>());
        Assert.NotNull(levels.GetCurrentLevel<Level>());

        // Puts a plain Level in slot 1, so that after loading it there is a current level but not
        // one of type MainLevel. The typed lookup must then give null instead of failing on a
        // cast.
        levels.levelPrefabs[1] = scene.Template("Plain").AddComponent<Level>();
        levels.LoadLevel(1);
        Assert.Null(levels.GetCurrentLevel<MainLevel>());
    }

    [Fact]
    public void The_next_level_follows_the_index_stored_on_the_level_not_its_place_in_the_list()
    {
        // Template 1 claims index 5 in a list of three.
        Build(storedIndex: i => i == 1 ? 5 : i);
        levels.LoadLevel(1);
        journal.Clear();

        Assert.False(levels.LoadNextLevel());

        Assert.Empty(journal);
        // Loading went by list position 1, but advancing goes by the stored 5, and nothing follows
        // 5 in a list of three. The call reports that once and keeps the current level.
        Assert.Equal(1, scene.AssertCount("Bad level index, refresh the level indices."));
        Assert.Equal("L1(Clone)", levels.CurrentLevel!.Name);
    }

    [Fact]
    public void Level_names_count_from_zero_and_lookups_find_the_behaviours_beside_the_level()
    {
        var template = scene.Template("Eleven");
        var level = template.AddComponent<Level>();
        level.levelIndex = 11;
        Assert.Equal("Level_11", level.LevelName);
        // Asked before the component exists and again after it is added, so a first answer of null
        // must not be remembered.
        Assert.Null(level.Progression);

        var progression = template.AddComponent<LevelProgression>();
        var ranking = template.AddComponent<LevelRanking>();
        Assert.Same(progression, level.Progression);
        Assert.Same(ranking, level.Ranking);
    }

    [Fact]
    public void Templates_left_at_the_default_index_take_their_place_and_the_next_level_follows_the_list()
    {
        // A list built in code where nobody wrote the indices: every template says 0.
        Build(count: 3, storedIndex: _ => 0);

        // The load writes positions over the stored zeros on the templates themselves. If the
        // zeros stayed, advancing could not get past index 1.
        Assert.Equal([0, 1, 2], levels.LevelPrefabs.Select(l => l!.LevelIndex));
        levels.LoadLevel(0);
        Assert.True(levels.LoadNextLevel());
        Assert.Equal("Level_1", levels.CurrentLevel!.LevelName);
        Assert.True(levels.LoadNextLevel());
        Assert.Equal("Level_2", levels.CurrentLevel!.LevelName);
        Assert.Contains(scene.LogSink.Entries, e => e.Message.Contains("L1 at levelPrefabs[1] had no level index; it takes 1"));
    }

    [Fact]
    public void A_duplicate_or_misplaced_index_and_an_empty_slot_are_reported_and_left_as_authored()
    {
        var prefabs = new Level?[4];
        // L0 is right, L1 stores 2 at position 1, and L2 stores the same 2 at its proper place.
        // The loop fills three of the four slots, so the last one stays null and the fourth number
        // is not used.
        int[] stored = [0, 2, 2, 0];
        for (int i = 0; i < 3; i++)
        {
            prefabs[i] = scene.Template("L" + i).AddComponent<Level>();
            prefabs[i]!.levelIndex = stored[i];
        }
        // Loads the scene directly because Build fills every slot of the list.
        scene.Load(s => levels = s.AddManager<LevelManager>(m => m.levelPrefabs = prefabs));

        var warnings = scene.LogSink.Where(LogSeverity.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, w => w.Contains("L1 at levelPrefabs[1] carries level index 2"));
        Assert.Contains(warnings, w => w.Contains("levelPrefabs[1] and levelPrefabs[2] both carry level index 2"));
        Assert.Contains(warnings, w => w.Contains("levelPrefabs[3] holds no level template"));
        // Only an index left at 0 is replaced by the position. A wrong index other than 0 is
        // reported and kept.
        Assert.Equal(2, prefabs[1]!.LevelIndex);
    }
}
