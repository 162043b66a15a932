using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Flow;

/// <summary>
/// The game scene's keys and its pause, one frame at a time and in this order: M mutes
/// everywhere; while paused, Esc, Start or Back resume (or close the settings) and the other keys
/// walk the menu; otherwise a wish to pause is met once it may be, the keys' pull follows the
/// attempt, and Enter or A press the shown panel's button. Each job is its own class: the pause
/// (<see cref="PauseMenu"/>), the settings and the mute (<see cref="SettingsMenu"/>), the menu
/// keys (<see cref="MenuNavigation"/>), the key pull (<see cref="KeyPull"/>), the restart and
/// the new game (<see cref="AttemptReset"/>).
/// </summary>
public class PauseController : Behaviour
{
    public const float VolumeStep = SettingsMenu.VolumeStep;

    [Authored] public PauseUiRefs? ui;
    [Authored] public GameUiRefs? gameUi;
    [Authored] public LevelManager? levelManager;

    private MenuNavigation? navigation;
    private PauseMenu? pause;
    private SettingsMenu? settings;
    private AttemptReset? reset;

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
        ui.Quit.OnClick.Add(controller, c => c.Quit(), "Quit");
        ui.VolumeDown.OnClick.Add(controller, c => c.ChangeVolume(-VolumeStep), "VolumeDown");
        ui.VolumeUp.OnClick.Add(controller, c => c.ChangeVolume(VolumeStep), "VolumeUp");
        ui.Sound.OnClick.Add(controller, c => c.ToggleMute(), "ToggleMute");
        ui.Analytics.OnClick.Add(controller, c => c.ToggleAnalytics(), "ToggleAnalytics");
        ui.FrameRate.OnClick.Add(controller, c => c.CycleFrameRate(), "CycleFrameRate");
        ui.NewGame.OnClick.Add(controller, c => c.NewGame(), "NewGame");
        ui.Back.OnClick.Add(controller, c => c.ShowSettings(false), "Back");
        ui.HudPause.OnClick.Add(controller, c => c.Pause(), "Pause");
        ui.TitleNewGame.OnClick.Add(controller, c => c.NewGame(), "NewGame");
    }

    public override void HandleCreate()
    {
        settings = new SettingsMenu(World, ui);
        reset = new AttemptReset(World, levelManager);
        if (ui is null) return;
        navigation = new MenuNavigation(ui, gameUi);
        pause = new PauseMenu(World, ui, navigation);
    }

    public override void HandleStart()
    {
        if (ui is null || pause is null) return;
        ui.TitleNewGame.SceneObject.SetActive(Session is { Progress.NextLevel: > 0 });
        pause.Loading = GameInstance.GetPersistentManager<LoadingScreenManager>();
        Session?.ApplySettings(World);
        settings?.Refresh(Session);
    }

    public override void HandleFrame()
    {
        if (ui is null || pause is null || navigation is null) return;
        var input = Input;
        if (GameKeys.Pressed(input, GameKeys.Mute)) ToggleMute();

        bool wentAway = pause.WindowWentAway(Session);
        bool escape = GameKeys.Pressed(input, GameKeys.Pause);

        if (pause.Paused)
        {
            if (escape || GameKeys.Pressed(input, GameKeys.Back))
            {
                if (SettingsShown) ShowSettings(false);
                else Resume();
            }
            else navigation.Navigate(input, SettingsShown);
            return;
        }

        if (pause.PauseWhenWanted(escape || wentAway)) return;
        KeyPull.Follow(input, Session);
        navigation.PressPanelButton(input);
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
    public void NewGame() => reset?.NewGame(Session, ui, Resume);

    public void Quit()
    {
        Session?.Save();
        if (Composition.GameSceneContent.Current?.Options.Leave is { } leave)
        {
            Resume();
            leave(World);
        }
        else World.RequestQuit();
    }

    public void ShowSettings(bool show) => settings?.Show(show, Paused, navigation, Session);

    public void ChangeVolume(float by) => settings?.ChangeVolume(by, Session);

    public void ToggleMute() => settings?.ToggleMute(Session);

    /// <summary>Level reports on or off (the first run's answer, changed).</summary>
    public void ToggleAnalytics() => settings?.ToggleAnalytics(Session);
    public void CycleFrameRate() => settings?.CycleFrameRate(Session);
}
