using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Flow;

/// <summary>
/// The game scene's keys, its pause and its menus, one frame at a time and in this order: M mutes
/// everywhere; a question on screen takes the keys (Esc says no); while paused, Esc, Start or
/// Back resume (or close the settings) and the other keys walk the menu; the settings or the
/// level select opened from the title take them next (Esc closes them); otherwise a wish to pause
/// is met once it may be, the keys' pull follows the attempt, and the screen shown takes the rest
/// (Esc on the title asks whether to quit, on an end panel it goes back to the title). Each job is
/// its own class: the pause (<see cref="PauseMenu"/>), the settings and the mute
/// (<see cref="SettingsMenu"/>), the pause's keys (<see cref="MenuNavigation"/>), the key pull
/// (<see cref="KeyPull"/>), the restart, the new game and the way back to the title
/// (<see cref="AttemptReset"/>), the title, the end panels, the level select and the question
/// card (<see cref="Menus"/>).
/// </summary>
public class PauseController : Behaviour
{
    public const float VolumeStep = SettingsMenu.VolumeStep;

    [Authored] public PauseUiRefs? ui;
    [Authored] public GameUiRefs? gameUi;
    [Authored] public LevelManager? levelManager;
    [Authored(Optional = true)] public MenuUiRefs? menuUi;
    [Authored(Optional = true)] public ConsentPanel? consent;

    private MenuNavigation? navigation;
    private PauseMenu? pause;
    private SettingsMenu? settings;
    private AttemptReset? reset;
    private Menus? menus;

    // Made once: a method handed on as an Action each frame would be a new delegate each frame.
    private Action? askQuit, toTitle;

    /// <summary>A player's own run (its settings and progress are kept, losing the focus pauses), or null.</summary>
    public GameSession? Session { get; set; }

    public bool Paused => pause?.Paused == true;

    /// <summary>The highlighted button of the panel shown (the keys' and the pad's cursor).</summary>
    public int Selected => navigation?.Selected ?? 0;

    public bool SettingsShown => ui?.SettingsPanel.ActiveSelf == true;

    /// <summary>An attempt is on, and no loading cover is showing or fading.</summary>
    public bool CanPause => pause?.CanPause ?? PauseMenu.CanPauseWith(null);

    /// <summary>Wires the pause UI's buttons to the controller (while the scene is built, so missing ones are reported).</summary>
    public static void Wire(PauseController controller, PauseUiRefs ui)
    {
        ui.Resume.OnClick.Add(controller, c => c.Resume(), "Resume");
        ui.Restart.OnClick.Add(controller, c => c.RestartLevel(), "RestartLevel");
        ui.Settings.OnClick.Add(controller, c => c.ShowSettings(true), "ShowSettings");
        ui.MainMenu.OnClick.Add(controller, c => c.MainMenu(), "MainMenu");
        ui.Quit.OnClick.Add(controller, c => c.Quit(), "Quit");
        ui.VolumeDown.OnClick.Add(controller, c => c.ChangeVolume(-VolumeStep), "VolumeDown");
        ui.VolumeUp.OnClick.Add(controller, c => c.ChangeVolume(VolumeStep), "VolumeUp");
        ui.Sound.OnClick.Add(controller, c => c.ToggleMute(), "ToggleMute");
        ui.Analytics.OnClick.Add(controller, c => c.ToggleAnalytics(), "ToggleAnalytics");
        ui.FrameRate.OnClick.Add(controller, c => c.CycleFrameRate(), "CycleFrameRate");
        ui.NewGame.OnClick.Add(controller, c => c.AskNewGame(), "AskNewGame");
        ui.Back.OnClick.Add(controller, c => c.ShowSettings(false), "Back");
        ui.HudPause.OnClick.Add(controller, c => c.Pause(), "Pause");
        ui.TitleNewGame.OnClick.Add(controller, c => c.AskNewGame(), "AskNewGame");
    }

    /// <summary>Wires the title's, the end panels' and the level select's buttons and the question card.</summary>
    public static void Wire(PauseController controller, MenuUiRefs menu, GameUiRefs game)
    {
        menu.Levels.OnClick.Add(controller, c => c.OpenLevels(), "OpenLevels");
        menu.Settings.OnClick.Add(controller, c => c.ShowSettings(true), "ShowSettings");
        for (int i = 0; i < menu.Tiles.Length; i++)
        {
            int slot = i;
            menu.Tiles[i].Button.OnClick.Add(controller, c => c.PickLevel(slot), "PickLevel");
        }
        menu.PreviousPage.OnClick.Add(controller, c => c.TurnLevelPage(-1), "PreviousPage");
        menu.NextPage.OnClick.Add(controller, c => c.TurnLevelPage(1), "NextPage");
        menu.LevelsBack.OnClick.Add(controller, c => c.CloseLevels(), "CloseLevels");
        menu.QuestionYes.OnClick.Add(controller, c => c.Answer(true), "AnswerYes");
        menu.QuestionNo.OnClick.Add(controller, c => c.Answer(false), "AnswerNo");
        game.WinMenuButton.OnClick.Add(controller, c => c.MainMenu(), "MainMenu");
        game.LoseMenuButton.OnClick.Add(controller, c => c.MainMenu(), "MainMenu");
    }

    public override void HandleCreate()
    {
        settings = new SettingsMenu(World, ui);
        reset = new AttemptReset(World, levelManager);
        if (ui is null) return;
        navigation = new MenuNavigation(ui);
        pause = new PauseMenu(World, ui, navigation);
        if (menuUi is null) return;
        menus = new Menus(World, menuUi, gameUi, ui, levelManager);
        askQuit = AskQuit;
        toTitle = MainMenu;
        menus.Levels.Chosen = PlayLevel;
    }

    public override void HandleStart()
    {
        if (ui is null || pause is null) return;
        ui.TitleNewGame.SceneObject.SetActive(Session is { Progress.NextLevel: > 0 });
        pause.Loading = GameInstance.GetPersistentManager<LoadingScreenManager>();
        Session?.ApplySettings(World);
        settings?.Refresh(Session);
        if (GameInstance.GameflowMgr is { } flow) menus?.Follow(flow, Session);
    }

    public override void HandleFrame()
    {
        if (ui is null || pause is null || navigation is null) return;
        var input = Input;
        if (GameKeys.Pressed(input, GameKeys.Mute)) ToggleMute();

        bool wentAway = pause.WindowWentAway(Session);
        bool escape = GameKeys.Pressed(input, GameKeys.Pause);
        bool back = escape || GameKeys.Pressed(input, GameKeys.Back);

        if (menus is { Question.Shown: true })
        {
            menus.Question.Keys(input);
            return;
        }

        if (pause.Paused || SettingsShown)
        {
            if (back)
            {
                if (SettingsShown) ShowSettings(false);
                else Resume();
            }
            else navigation.Navigate(input, SettingsShown);
            return;
        }

        if (menus is { Levels.Shown: true })
        {
            menus.Levels.Keys(input);
            return;
        }

        if (pause.PauseWhenWanted(escape || wentAway)) return;
        KeyPull.Follow(input, Session);
        if (menus is not null) menus.ScreenKeys(input, escape, consent?.Shown == true, askQuit!, toTitle!);
    }

    // The world's audio outlives the scene: a scene left while paused must not keep the music soft.
    public override void HandleDestroy()
    {
        if (Paused) World.Audio.MusicShare = 1f;
    }

    public void Pause() => pause?.Pause();

    public void Resume() => pause?.Resume();

    /// <summary>The attempt again from the start of the level.</summary>
    public void RestartLevel() => reset?.Restart(Resume);

    /// <summary>Back to level 1 (the best times and stars stay).</summary>
    public void NewGame()
    {
        reset?.NewGame(Session, ui, Resume);
        // From the title's settings, the title shows again, ready for level 1.
        if (SettingsShown && !Paused) ShowSettings(false);
        menus?.RefreshTitle(Session);
    }

    /// <summary>Asks first: a new game goes back to level 1.</summary>
    public void AskNewGame() =>
        Ask("NEW GAME?", "Start again from level 1? Your best times and stars are kept.", "START AGAIN", "CANCEL", NewGame, yesFocused: false);

    /// <summary>Asks first, on the title: quitting closes the game (its progress is saved).</summary>
    public void AskQuit() => Ask("QUIT?", "Close the game? Your progress is saved.", "QUIT", "KEEP PLAYING", Quit, yesFocused: true);

    /// <summary>The question card's answer.</summary>
    public void Answer(bool yes) => menus?.Question.Answer(yes);

    /// <summary>The question card on screen, or null.</summary>
    public string? Asked => menus is { Question.Shown: true } m ? m.Question.Asked : null;

    private void Ask(string title, string text, string yes, string no, Action whenYes, bool yesFocused)
    {
        // Without the menus' canvas there is nobody to ask: do it.
        if (menus is null) whenYes();
        else menus.Question.Ask(title, text, yes, no, whenYes, yesFocused);
    }

    public void Quit()
    {
        Session?.Save();
        if (!LeaveToCaller()) World.RequestQuit();
    }

    // A play from the level editor ends back in the editor, whether by QUIT or by MAIN MENU.
    private bool LeaveToCaller()
    {
        if (Composition.GameSceneContent.Current?.Options.Leave is not { } leave) return false;
        Resume();
        leave(World);
        return true;
    }

    /// <summary>Back to the title, from the pause or an end panel.</summary>
    public void MainMenu()
    {
        if (!LeaveToCaller()) reset?.ToTitle(Resume);
    }

    public bool LevelsShown => menus?.Levels.Shown == true;

    /// <summary>The level select, from the title.</summary>
    public void OpenLevels()
    {
        if (FlowState.Current is TitleScreenGameState) menus?.Levels.Open();
    }

    public void CloseLevels() => menus?.Levels.Close();

    public void TurnLevelPage(int by) => menus?.Levels.TurnPage(by);

    /// <summary>The tile in this place of the level select's page was pressed.</summary>
    public void PickLevel(int slot) => menus?.Levels.Pick(slot);

    /// <summary>The keys' cursor on the title or an end panel.</summary>
    public Button? MenuFocus => menus?.Focused;

    // A level chosen on the level select starts at once, as PLAY would.
    private void PlayLevel(int index)
    {
        if (FlowState.Current is not TitleScreenGameState titleState) return;
        levelManager?.LoadLevel(index);
        titleState.StartGame();
    }

    public void ShowSettings(bool show) => settings?.Show(show, Paused, navigation, Session);

    public void ChangeVolume(float by) => settings?.ChangeVolume(by, Session);

    public void ToggleMute() => settings?.ToggleMute(Session);

    /// <summary>Level reports on or off (the first run's answer, changed).</summary>
    public void ToggleAnalytics() => settings?.ToggleAnalytics(Session);
    public void CycleFrameRate() => settings?.CycleFrameRate(Session);
}
