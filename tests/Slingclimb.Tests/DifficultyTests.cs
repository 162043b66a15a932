using Slingclimb.Climbing;
using Slingclimb.Composition;
using Slingclimb.Feedback;
using Slingclimb.Hosting;
using Slingclimb.Levels;
using Slingclimb.Tools;

namespace Slingclimb.Tests;

/// <summary>
/// The difficulty curve holds on a sample of the table (the full table: dotnet run --project
/// game/Slingclimb -c Release -- --winrates): the people win where their targets say, the quick
/// bot wins everywhere, the dawdling one loses most levels after the first three; and every
/// generated level is a playable level file that comes out the same from the same seed.
/// </summary>
public class DifficultyTests
{
    private static readonly IReadOnlyList<LevelDefinition> shipped = LevelLibrary.LoadFolder(LevelLibrary.DefaultFolder, HeadlessGame.Rules);

    private static readonly int[] sampleSeeds = [1, 2, 3];

    private static int Wins(int level, HumanModel player, out string detail)
    {
        Assert.True(shipped.Count >= 24, $"expected at least 24 shipped levels, found {shipped.Count}");
        var rows = sampleSeeds.Select(seed => WinRates.PlayOne(shipped[level - 1], level, player, seed)).ToList();
        detail = $"level {level}, {player.Name}: " + string.Join(", ", rows.Select(r => $"seed {r.Seed} {(r.Won ? "won" : "lost")} in {r.Seconds:F1} s"));
        foreach (var r in rows) Assert.InRange(r.Seconds, level > 3 ? 10f : 5f, 60f);
        return rows.Count(r => r.Won);
    }

    // Level, and the wins out of three wanted of the first-time player there (its targets: 80 % of
    // first attempts on level 1, 60 % on each of levels 1 to 5; it is not held to the later ones).
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 2)]
    [InlineData(5, 2)]
    [InlineData(6, 0)]
    [InlineData(12, 0)]
    [InlineData(18, 0)]
    [InlineData(24, 0)]
    public void People_and_the_quick_bot_win_where_the_targets_say(int level, int firstTimeWins)
    {
        Assert.True(Wins(level, HumanModel.Quick, out string quick) == sampleSeeds.Length, quick);
        // At least 70 % of the practised player's attempts on every level: here, all three.
        Assert.True(Wins(level, HumanModel.Practised, out string practised) == sampleSeeds.Length, practised);
        if (firstTimeWins > 0) Assert.True(Wins(level, HumanModel.FirstTime, out string first) >= firstTimeWins, first);
    }

    [Fact]
    public void The_dawdling_bot_loses_most_attempts_after_the_first_three_levels()
    {
        int[] levels = [4, 5, 6, 12, 18, 24];
        var details = new string[levels.Length];
        var wins = new int[levels.Length];
        Parallel.For(0, levels.Length, i => wins[i] = Wins(levels[i], HumanModel.Dawdling, out details[i]));
        Assert.True(wins.Sum() * 3 <= levels.Length * sampleSeeds.Length, string.Join("\n", details));
    }

    [Fact]
    public void Both_climbers_hang_head_up_in_at_least_nine_frames_in_ten()
    {
        // A plain course, one with holds and a platform, one with a jetpack and a fast rival.
        var (player, rival) = HeadUp.Measure(shipped, [1, 7, 13], sampleSeeds, HumanModel.FirstTime);
        Assert.True(player.Frames > 3000 && rival.Frames > 3000, $"player {player}; rival {rival}");
        Assert.True(player.UpShare >= 0.9f, $"player: {player}");
        Assert.True(rival.UpShare >= 0.9f, $"rival: {rival}");
    }

    [Fact]
    public void Generated_levels_pass_the_level_checks_and_the_same_seed_gives_the_same_file()
    {
        for (int seed = 1; seed <= 60; seed++)
        {
            var def = LevelGenerator.Generate(seed, HeadlessGame.Rules, out string json, out string? error);
            Assert.True(def is not null, $"seed {seed}: {error}\n{json}");
            Assert.Equal(json, LevelGenerator.Json(seed));
            Assert.Equal(3, def!.Stars.Count);
            Assert.InRange(def.End, 250f, 300f);
        }
        Assert.NotEqual(LevelGenerator.Json(1), LevelGenerator.Json(2));
    }

    [Fact]
    public void The_first_generated_level_offered_is_won_by_the_quick_player_and_lost_by_the_dawdling_one()
    {
        var found = LevelCheck.NextOfferable(1);
        Assert.NotNull(found);
        var (def, json, seed) = found.Value;
        Assert.True(WinRates.PlayOne(def, 1, HumanModel.Quick, 1).Won);
        Assert.False(WinRates.PlayOne(def, 1, HumanModel.Dawdling, 1).Won);
        // It is an ordinary level file: read back, it is the same level.
        var again = LevelFile.Parse(json, LevelGenerator.FileName(seed), HeadlessGame.Rules, out string? error);
        Assert.True(again is not null, error);
        Assert.Equal(def.End, again!.End);
        Assert.Equal(def.Wall, again.Wall);
    }

    [Fact]
    public void The_first_generated_level_offered_after_the_last_keeps_the_quick_players_95_percent_on_seeds_it_was_not_checked_on()
    {
        // What the game offers after level 24 (its first endless step), played on forty other seeds.
        var found = LevelCheck.NextOfferable(100);
        Assert.NotNull(found);
        var level = found.Value.Level;
        var won = new bool[40];
        Parallel.For(0, won.Length, i => won[i] = WinRates.PlayOne(level, 1, HumanModel.Quick, LevelCheck.Seeds + 1 + i).Won);
        int wins = won.Count(w => w);
        Assert.True(wins >= 38, $"generated level {found.Value.Seed}: the quick player won {wins} of 40");
    }
}

/// <summary>What the HUD adds to an attempt: the restart button, the grab hint after the first launch, the end panels' figures.</summary>
public class AttemptFeedbackTests
{
    [Fact]
    public void The_restart_button_starts_the_attempt_again_on_the_same_level_with_fresh_climbers()
    {
        // The second course gives a wrong restart somewhere to go: with one level, staying and
        // advancing could look alike.
        using var game = GameFixture.Started(1, GameFixture.Course(200f), GameFixture.Course(220f, "Second"));
        var first = game.Player!;
        GameFixture.Pull(game, 700f);
        game.Step(20);
        Assert.IsType<PlayingGameState>(game.State);
        var level = game.Levels!.CurrentLevel!;
        game.Click(game.Scene!.Ui.RestartButton);
        game.Step();
        Assert.IsType<StartGameState>(game.State);
        Assert.Equal(0, game.Levels.CurrentLevel!.LevelIndex);
        Assert.NotSame(level, game.Levels.CurrentLevel);
        Assert.NotSame(first, game.Player);
        Assert.False(game.Player!.stick); // hanging, ready to pull
        Assert.Equal(0f, GameFixture.Hips(game.Player).Position.Y, 0.5f);
    }

    [Fact]
    public void Pressing_the_restart_button_in_flight_does_not_also_grab_the_wall()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(200f));
        var flying = game.Player!;
        GameFixture.Pull(game, 700f);
        game.Step(20);
        Assert.True(flying.stick); // in flight

        // Remembers how many sounds were played so far, so that just those caused by the press are
        // examined.
        int sounds = game.World.Audio.Calls.Count;
        game.Input.Press(game.Scene!.Ui.RestartButton.SceneObject.RectTransform!.WorldRect.Center);
        // Steps while the button is still held, because a press on the wall would grab at this
        // moment; the restart itself is checked after the release.
        game.Step();
        var heard = game.World.Audio.Calls.Skip(sounds).Select(c => c.Name).ToArray();
        Assert.DoesNotContain(GameSounds.Grab, heard);
        Assert.DoesNotContain(GameSounds.Miss, heard);
        game.Input.Release();
        game.Step();
        Assert.IsType<StartGameState>(game.State);
    }

    [Fact]
    public void The_grab_hint_shows_only_once_the_climber_has_launched()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(200f));
        var hint = game.Scene!.Ui.PlayingPanel.GetComponent<GrabHint>()!.label!.SceneObject;
        GameFixture.Pull(game, 600f, release: false);
        Assert.IsType<StartGameState>(game.State); // the race starts with the launch
        Assert.False(hint!.ActiveInHierarchy);
        game.Input.Release();
        game.Step(2);
        Assert.True(hint.ActiveInHierarchy);
        game.Step(60 * 6);
        Assert.False(hint.ActiveInHierarchy); // shown for a few seconds, then gone
    }

    [Fact]
    public void A_lost_attempt_says_how_far_the_player_got_and_a_won_one_its_time_and_the_best()
    {
        using var game = GameFixture.Started(3, GameFixture.Course(200f));
        GameFixture.Launch(game);
        game.RunUntil(() => game.State is LoseGameState, 60 * 120);
        Assert.Matches(@"^You got \d+% of the way: \d+ m to go$", game.Scene!.Ui.LoseDistance.Text);

        using var win = GameFixture.Started(7, GameFixture.Course(40f, wallTop: 120f));
        GameFixture.WinQuickly(win);
        Assert.Matches(@"^Time \d+\.\d s  ·  best \d+\.\d s$", win.Scene!.Ui.WinTime.Text);
    }
}

public class EndlessLevelTests
{
    [Fact]
    public void After_the_last_level_the_level_its_source_prepared_is_next_and_without_one_the_first_level_comes_again()
    {
        var generated = LevelGenerator.Generate(4, HeadlessGame.Rules, out _, out string? error);
        Assert.True(generated is not null, error);
        var asked = new List<int>();
        var endless = new GameOptions
        {
            EndlessLevels = seed =>
            {
                asked.Add(seed);
                return Task.FromResult<LevelDefinition?>(generated);
            },
        };
        using (var game = GameFixture.Started(endless, 7, GameFixture.Course(40f, wallTop: 120f)))
        {
            GameFixture.WinQuickly(game);
            Assert.Equal(new[] { 1 }, asked); // prepared while the last level was played
            game.Step(60);
            game.Click(game.Scene!.Ui.NextButton);
            Assert.Equal(1, game.Levels!.CurrentLevel!.LevelIndex);
            Assert.Equal(2, game.Levels.levelPrefabs.Length);
            Assert.Equal(generated!.Title, game.Levels.CurrentLevel.GetComponent<LevelInfo>()!.title);
        }

        using var plain = GameFixture.Started(7, GameFixture.Course(40f, wallTop: 120f));
        GameFixture.WinQuickly(plain);
        plain.Step(60);
        plain.Click(plain.Scene!.Ui.NextButton);
        Assert.Equal(0, plain.Levels!.CurrentLevel!.LevelIndex);
        Assert.Single(plain.Levels.levelPrefabs);
    }
}
