/*
 * Builds a small game with deliberate gaps in its wiring and checks which log lines result.
 * `Build` creates the states, transitions and managers, then steps one frame so that start-up
 * checks have run before a test reads the log through `Lines`. The tests then switch states or
 * look up managers, and compare both the returned value and the logged text.
 */
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

/// <summary>Wiring mistakes a new game makes are named in the log of a development build.</summary>
public class WiringDiagnosticsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Empty types are enough: switches and lookups select by type, and the expected messages need
    /// just the names.
    /// </summary>
    private sealed class Title : GameState { }
    private sealed class Play : GameState { }
    private sealed class Over : GameState { }
    private sealed class ScoreKeeper : Manager { }
    private sealed class Spawner : Manager { }

    private GameflowManager flow = null!;
    /// <summary>
    /// Filled by `Build` and keyed by the names that the transition strings use.
    /// </summary>
    private readonly Dictionary<string, GameState> states = new();

    /// <summary>A scene with a gameflow, three states (Title first), the given transitions and managers.</summary>
    private void Build(string[] transitions, bool listSpawner = true)
    {
        host.Load("Game", w =>
        {
            w.CreateObject("Game").AddComponent<GameInstance>();
            var ui = w.CreateUIObject("UI");
            ui.AddComponent<Canvas>();
            var obj = w.CreateObject("Flow");
            flow = obj.AddComponent<GameflowManager>();
            obj.AddComponent<StateMachine>();
            flow.uiManager = ui.AddComponent<UIManager>();
            states["Title"] = obj.CreateChild("Title").AddComponent<Title>();
            states["Play"] = obj.CreateChild("Play").AddComponent<Play>();
            states["Over"] = obj.CreateChild("Over").AddComponent<Over>();
            foreach (var pair in transitions)
            {
                // "Title>Play" splits into source and target: the transition becomes a child of
                // Title and points at Play. Both names must be keys of `states`, or the lookup
                // throws.
                var ends = pair.Split('>');
                states[ends[0]].SceneObject.CreateChild($"{pair}").AddComponent<StateTransition>().targetState = states[ends[1]];
            }
            var score = w.CreateObject("Score").AddComponent<ScoreKeeper>();
            var spawner = w.CreateObject("Spawner").AddComponent<Spawner>();
            // The spawner exists in the scene in both cases; leaving it out here is the mistake
            // under test.
            flow.managers = listSpawner ? [score, spawner] : [score];
            flow.startState = states["Title"];
        });
        host.Step();
    }

    private string[] Lines(LogSeverity severity) => host.LogSink!.Where(severity).Select(e => e.Message).ToArray();

    [Fact]
    public void A_refused_switch_names_the_state_the_target_and_the_transitions_once()
    {
        Build(["Title>Play", "Play>Over"]);

        Assert.False(flow.SwitchGameState<Over>());
        // Repeated on purpose: `Assert.Single` below fails if the second refusal logs another
        // warning.
        Assert.False(flow.SwitchGameState<Over>());

        var line = Assert.Single(Lines(LogSeverity.Warning), l => l.Contains("refused"));
        Assert.Contains("Title has no transition to Over", line);
        Assert.Contains("its transitions lead to Play", line);
        // A refused switch leaves the current state in place.
        Assert.Same(states["Title"], flow.CurrentState);
    }

    [Fact]
    public void A_scene_manager_left_out_of_the_list_is_named_when_the_scene_starts_and_a_failed_lookup_says_what_it_wanted()
    {
        Build(["Title>Play"], listSpawner: false);

        // Nothing has asked for the spawner yet, so this warning comes from starting the scene,
        // not from a lookup.
        var unlisted = Assert.Single(Lines(LogSeverity.Warning), l => l.Contains("not listed"));
        Assert.Contains("Spawner (Spawner)", unlisted);
        Assert.Contains("GetManager<Spawner>()", unlisted);

        Assert.Null(GameInstance.GetManager<Spawner>());
        // The second lookup must fail again without adding a second line.
        Assert.Null(GameInstance.GetManager<Spawner>());
        var lookup = Assert.Single(Lines(LogSeverity.Info), l => l.Contains("found nothing"));
        Assert.Contains("GetManager<Spawner>() found nothing: Flow's managers are ScoreKeeper.", lookup);
    }

    [Fact]
    public void A_listed_manager_and_a_switch_along_a_transition_log_nothing()
    {
        // Play and Over have no outgoing transitions here, and that alone must not cause a
        // warning.
        Build(["Title>Play"]);
        Assert.True(flow.SwitchGameState<Play>());
        Assert.NotNull(GameInstance.GetManager<Spawner>());
        Assert.Empty(Lines(LogSeverity.Warning));
    }
}
