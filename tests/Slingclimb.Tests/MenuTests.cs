using Brisvane.Engine;
using Slingclimb.Composition;
using Slingclimb.Flow;
using Slingclimb.Hosting;
using Slingclimb.Levels;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Tests;

/// <summary>The menus around the climb: the title, the level select, the way back to the title, the questions, and their keys.</summary>
public class MenuTests
{
    private static readonly LevelDefinition[] Courses =
        Enumerable.Range(1, 4).Select(i => GameFixture.Course(60f + i * 10f, $"Course {i}")).ToArray();

    private static PauseController Controller(HeadlessGame game) => game.World.FindObjectOfType<PauseController>()!;

    private static MenuUiRefs Menu(HeadlessGame game) => Controller(game).menuUi!;

    /// <summary>A player's run with this progress (the first run's question answered), on the title.</summary>
    private static HeadlessGame PlayerRun(Progress progress, params LevelDefinition[] courses)
    {
        progress.AnalyticsConsent ??= true;
        var game = new HeadlessGame(1, levels: courses.Length > 0 ? courses : Courses, options: new GameOptions { Session = new GameSession { Progress = progress } });
        game.Step(60);
        return game;
    }

    /// <summary>Two of the four levels won, the game going on from the third.</summary>
    private static Progress TwoWon()
    {
        var p = new Progress();
        p.RecordWin("Course 1.json", 0, 4, 14.25f, 3);
        p.RecordWin("Course 2.json", 1, 4, 20f, 1);
        return p;
    }

    private static void Keys(HeadlessGame game, params Key[] keys)
    {
        foreach (var k in keys)
        {
            game.Input.KeyTap(k);
            game.Step(2);
        }
    }

    public static TheoryData<string, int, string, bool> Titles => new()
    {
        // What was saved, the level the title opens on, what PLAY says, whether NEW GAME shows.
        { "none", 0, "PLAY", false },
        { "lost once", 0, "PLAY", false },
        { "two won", 2, "CONTINUE: LEVEL 3", true },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void The_title_says_continue_and_the_level_for_a_game_under_way_and_play_for_a_new_one(string saved, int level, string play, bool newGame)
    {
        using var game = saved == "none" ? new HeadlessGame(1, levels: Courses) : PlayerRun(saved == "two won" ? TwoWon() : new Progress());
        game.Step(60);
        Assert.IsType<TitleScreenGameState>(game.State);
        Assert.Equal(level, game.Levels!.CurrentLevel!.LevelIndex);
        Assert.Equal(play, game.Scene!.Ui.PlayLabel.Text);
        Assert.Equal(newGame, Controller(game).ui!.TitleNewGame.SceneObject.ActiveSelf);
        Assert.Same(game.Scene.Ui.PlayButton, Controller(game).MenuFocus);
    }

    [Fact]
    public void The_level_select_shows_bests_and_stars_locks_the_levels_not_reached_and_a_tile_plays_its_level()
    {
        using var game = PlayerRun(TwoWon());
        var menu = Menu(game);
        game.Click(menu.Levels);
        Assert.True(Controller(game).LevelsShown);

        var tiles = menu.Tiles;
        Assert.Equal(new[] { true, true, true, true }, tiles.Take(4).Select(t => t.Button.SceneObject.ActiveSelf));
        Assert.All(tiles.Skip(4), t => Assert.False(t.Button.SceneObject.ActiveSelf));
        // Won, won, the one after (the game goes on from it), not reached.
        Assert.Equal(new[] { true, true, true, false }, tiles.Take(4).Select(t => t.Button.Interactable));
        Assert.Equal(new[] { "14.3 s", "20.0 s", "—" }, tiles.Take(3).Select(t => t.Time.Text));
        Assert.Equal(new[] { 3, 1, 0 }, tiles.Take(3).Select(t => t.Stars.Count(s => s.Sprite == Slingclimb.Art.GameArt.StarLit)));
        Assert.True(tiles[3].Lock.SceneObject.ActiveSelf);

        // A press on the locked tile does nothing, and neither does one on the title behind the select.
        game.Host.Tap(tiles[3].Button.RectTransform!.WorldRect.Center);
        game.Step(2);
        Assert.True(Controller(game).LevelsShown);
        Assert.IsType<TitleScreenGameState>(game.State);

        game.Click(tiles[1].Button);
        game.Step(2);
        Assert.False(Controller(game).LevelsShown);
        Assert.IsType<StartGameState>(game.State);
        Assert.Equal(1, game.Levels!.CurrentLevel!.LevelIndex);
        Assert.NotNull(game.Player);
    }

    [Fact]
    public void Winning_a_level_played_again_keeps_the_place_reached_and_the_last_level_still_leads_to_the_first()
    {
        var p = TwoWon();
        p.RecordWin("Course 1.json", 0, 4, 12f, 2);
        Assert.Equal(2, p.NextLevel);
        Assert.Equal(new LevelRecord(12f, 3), p.Levels["Course 1.json"]);
        p.RecordWin("Course 3.json", 2, 4, 30f, 0);
        Assert.Equal(3, p.NextLevel);
        p.RecordWin("Course 4.json", 3, 4, 30f, 0);
        Assert.Equal(0, p.NextLevel);
    }

    public static TheoryData<string> Screens => new() { "start", "playing", "paused playing", "win", "lose" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Main_menu_leads_back_to_the_title_with_the_climbers_gone_and_the_level_to_go_on_with_ready(string from)
    {
        using var game = GameFixture.Started(1, Courses);
        var ui = game.Scene!.Ui;
        var pauseUi = Controller(game).ui!;
        int expected = 0;
        switch (from)
        {
            case "start":
                Controller(game).Pause();
                game.Click(pauseUi.MainMenu);
                break;
            case "playing" or "paused playing":
                GameFixture.Pull(game, 660f);
                game.Step(20);
                Assert.IsType<PlayingGameState>(game.State);
                if (from == "paused playing") Controller(game).Pause();
                else game.Input.KeyTap(Key.Escape);
                game.Step();
                game.Click(pauseUi.MainMenu);
                break;
            case "win":
                GameFixture.WinQuickly(game);
                game.Click(ui.WinMenuButton);
                expected = 1;
                break;
            case "lose":
                // One weak launch, then nothing: the rival gets there first.
                GameFixture.Pull(game, 200f);
                game.RunUntil(() => game.State is LoseGameState, 60 * 120);
                game.Click(ui.LoseMenuButton);
                break;
        }
        game.Step(2);
        Assert.IsType<TitleScreenGameState>(game.State);
        Assert.False(Controller(game).Paused);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Null(game.Player);
        Assert.Null(game.World.UI.Modal);
        Assert.Equal(expected, game.Levels!.CurrentLevel!.LevelIndex);
        Assert.False(ui.HudContent.ActiveSelf);

        game.Click(ui.PlayButton);
        game.Step(2);
        Assert.IsType<StartGameState>(game.State);
        Assert.Equal(expected, game.Levels.CurrentLevel!.LevelIndex);
        Assert.False(game.Player!.stick);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    public void A_tap_still_aimed_at_the_climb_as_an_end_panel_comes_up_is_not_its_buttons(string end)
    {
        using var game = GameFixture.Started(1, Courses);
        var ui = game.Scene!.Ui;
        if (end == "win") GameFixture.WinQuickly(game);
        else
        {
            GameFixture.Pull(game, 200f);
            game.RunUntil(() => game.State is LoseGameState, 60 * 120);
        }
        var menu = end == "win" ? ui.WinMenuButton : ui.LoseMenuButton;
        var at = menu.SceneObject.RectTransform!.WorldRect.Center;
        // A grab tap already on its way when the panel appeared: half a second is within a reaction.
        game.Host.RunSeconds(0.5f - (float)(game.World.Time.UnscaledTimeAsDouble - menu.EnabledAt));
        game.Host.Tap(at);
        game.Step(2);
        Assert.False(game.State is TitleScreenGameState, "a stray tap left the run for the title");
        // Still tapping at a climb that just ended: MAIN MENU sits where the finger is after a drag.
        game.Host.RunSeconds(0.6f);
        game.Host.Tap(at);
        game.Step(2);
        Assert.False(game.State is TitleScreenGameState, "a late stray tap left the run for the title");
        // Read and meant, it is the button's.
        game.Host.RunSeconds(0.5f);
        game.Host.Tap(at);
        game.Step(2);
        Assert.IsType<TitleScreenGameState>(game.State);
    }

    [Fact]
    public void New_game_asks_first_and_only_a_yes_goes_back_to_level_one_keeping_the_bests()
    {
        using var game = PlayerRun(TwoWon());
        var controller = Controller(game);
        var menu = Menu(game);
        var newGame = controller.ui!.TitleNewGame;

        game.Click(newGame);
        Assert.Equal("NEW GAME?", controller.Asked);
        // Behind the question nothing takes a press.
        game.Click(game.Scene!.Ui.PlayButton);
        Assert.IsType<TitleScreenGameState>(game.State);
        game.Click(menu.QuestionNo);
        Assert.Null(controller.Asked);
        Assert.Equal(2, controller.Session!.Progress.NextLevel);
        Assert.Equal(2, game.Levels!.CurrentLevel!.LevelIndex);

        game.Click(newGame);
        game.Click(menu.QuestionYes);
        game.Step(2);
        Assert.Equal(0, controller.Session.Progress.NextLevel);
        Assert.Equal(2, controller.Session.Progress.Levels.Count);
        Assert.Equal(0, game.Levels.CurrentLevel!.LevelIndex);
        Assert.Equal("PLAY", game.Scene.Ui.PlayLabel.Text);
        Assert.False(newGame.SceneObject.ActiveSelf);

        // The settings' NEW GAME asks the same, over the pause.
        using var playing = GameFixture.Started(1, Courses);
        var c = Controller(playing);
        c.Pause();
        c.ShowSettings(true);
        playing.Click(c.ui!.NewGame);
        Assert.Equal("NEW GAME?", c.Asked);
        Keys(playing, Key.Escape);
        Assert.Null(c.Asked);
        Assert.True(c.Paused && c.SettingsShown);
    }

    [Fact]
    public void Esc_on_every_screen_goes_back_pauses_or_asks_whether_to_quit()
    {
        using var game = PlayerRun(TwoWon());
        var controller = Controller(game);

        // The title asks; Esc again stays.
        Keys(game, Key.Escape);
        Assert.Equal("QUIT?", controller.Asked);
        Keys(game, Key.Escape);
        Assert.Null(controller.Asked);
        Assert.False(game.World.QuitRequested);

        // The level select and the settings opened from the title close.
        game.Click(Menu(game).Levels);
        Keys(game, Key.Escape);
        Assert.False(controller.LevelsShown);
        Assert.Null(controller.Asked);
        game.Click(Menu(game).Settings);
        Assert.True(controller.SettingsShown);
        Keys(game, Key.Escape);
        Assert.False(controller.SettingsShown);
        Assert.Null(game.World.UI.Modal);

        // The attempt pauses from its start; an end panel goes back to the title.
        game.Click(game.Scene!.Ui.PlayButton);
        game.Step(2);
        Keys(game, Key.Escape);
        Assert.True(controller.Paused);
        Keys(game, Key.Escape);
        Assert.False(controller.Paused);
        GameFixture.WinQuickly(game);
        Keys(game, Key.Escape);
        Assert.IsType<TitleScreenGameState>(game.State);
        Assert.Equal("CONTINUE: LEVEL 4", game.Scene.Ui.PlayLabel.Text);

        // Quit, with the keys: Esc, then Enter on QUIT (the cursor starts there when Esc asked).
        Keys(game, Key.Escape, Key.Enter);
        Assert.True(game.World.QuitRequested);
    }

    [Fact]
    public void Arrows_and_enter_or_the_pad_work_the_title_the_level_select_and_the_end_panels()
    {
        using var game = PlayerRun(TwoWon());
        var controller = Controller(game);
        var menu = Menu(game);

        // Down from PLAY is LEVELS; right of it NEW GAME; back left and Enter open the select.
        Keys(game, Key.Down);
        Assert.Same(menu.Levels, controller.MenuFocus);
        Keys(game, Key.Right);
        Assert.Equal("New Game Button", controller.MenuFocus!.Name);
        Keys(game, Key.PadLeft, Key.PadFaceDown);
        Assert.True(controller.LevelsShown);

        // The cursor opens on the level the game goes on with; left once is level 2, and A plays it.
        Keys(game, Key.Left, Key.Enter);
        Assert.False(controller.LevelsShown);
        Assert.IsType<StartGameState>(game.State);
        Assert.Equal(1, game.Levels!.CurrentLevel!.LevelIndex);

        GameFixture.WinQuickly(game);
        Assert.Same(game.Scene!.Ui.NextButton, controller.MenuFocus);
        Keys(game, Key.Down);
        Assert.Same(game.Scene.Ui.WinMenuButton, controller.MenuFocus);
        Keys(game, Key.Up, Key.Enter);
        Assert.IsType<StartGameState>(game.State);
        Assert.Equal(2, game.Levels.CurrentLevel!.LevelIndex);
    }
}
