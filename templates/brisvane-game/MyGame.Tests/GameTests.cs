/*
 * Plays the built game through a headless host, then checks the level-file reader on its own.
 * Every test gets a fresh instance, so the constructor catalogues the scene, loads it and steps
 * once before the test body runs, and Dispose ends the host afterwards. The play tests act through
 * clicks, taps and time, and read the outcome from the gameflow's state name and the managers.
 */
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace MyGame.Tests;

/// <summary>The game on the headless host, played the way a player would: clicks and taps, frame by frame.</summary>
public class GameTests : IDisposable
{
    private readonly HeadlessHost host = new(new WorldSettings { Seed = 1 });

    public GameTests()
    {
        GameContent.Catalogue(host.World.Scenes.Catalogue);
        host.LoadScene(GameContent.SceneName);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private string? State => GameInstance.GameflowMgr?.CurrentState?.Name;

    /// <summary>
    /// Finds the state by name under the gameflow manager and takes the first button in its panel.
    /// It suits Title, Win and Lose; Playing is added without a panel, so it has no button to find.
    /// </summary>
    private Button ButtonOf(string state) =>
        GameInstance.GameflowMgr!.GetComponentsInChildren<GameState>().First(s => s.Name == state).uiPanel!.GetComponentInChildren<Button>()!;

    [Fact]
    public void The_scene_builds_without_a_missing_reference_or_a_warning()
    {
        Assert.Equal("Title", State);
        Assert.DoesNotContain(host.LogSink!.Entries, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void Enough_taps_win_the_level_and_next_moves_on()
    {
        host.Click(ButtonOf("Title"));
        Assert.Equal("Playing", State);

        // The first level asks for 10 taps and each tap scores one point, so the tenth reaches the
        // goal.
        for (int i = 0; i < 10; i++) host.Tap(540f, 960f);

        Assert.Equal("Win", State);
        Assert.Equal(10f, GameInstance.GetManager<ScoreManager>()!.CurrentScore);
        host.Click(ButtonOf("Win"));
        Assert.Equal("Title", State);
        Assert.Equal(1, GameInstance.GetManager<LevelManager>()!.CurrentLevel!.LevelIndex);
    }

    [Fact]
    public void Waiting_loses_when_the_clock_runs_out_and_retry_keeps_the_level()
    {
        host.Click(ButtonOf("Title"));

        host.RunUntil(() => State == "Lose", 60 * 9);

        host.Click(ButtonOf("Lose"));
        Assert.Equal("Title", State);
        // Retry only switches state, and the title loads level 0 only when no level is current, so
        // the index stays.
        Assert.Equal(0, GameInstance.GetManager<LevelManager>()!.CurrentLevel!.LevelIndex);
    }

    [Fact]
    public void The_level_files_beside_the_game_all_read_and_play_in_file_name_order()
    {
        var errors = new List<string>();
        var levels = GameLevels.Load(errors: errors);
        Assert.Empty(errors);
        Assert.Equal(new[] { "Warm up", "Quicker", "Flat out" }, levels.Select(l => l.Title));
        Assert.Equal(10, levels[0].Taps);
    }

    [Fact]
    public void A_broken_level_file_is_named_with_its_field_value_and_rule_and_left_out()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), "{ \"taps\": 5, \"seconds\": 5 }");
            // 2.5 lies within the 1 to 500 range rule, so it is the whole-number check in
            // GameLevels.Build that refuses it.
            File.WriteAllText(Path.Combine(dir, "b.json"), "{ \"taps\": 2.5, \"seconds\": 5 }");
            File.WriteAllText(Path.Combine(dir, "c.json"), "{ \"taps\": 5, \"secs\": 5 }");
            var errors = new List<string>();

            var levels = GameLevels.Load(dir, errors);

            // The good file has no title, so its name without the extension stands in.
            Assert.Equal(new[] { "a" }, levels.Select(l => l.Title));
            Assert.Equal(new[]
            {
                "b.json: taps = 2.5: the taps that win it must be a whole number — the level is left out.",
                "c.json: \"secs\" is not a level field (the fields are title, taps, seconds); seconds is missing: the seconds to tap them in, a number — the level is left out.",
            }, errors);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
