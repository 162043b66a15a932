using System.Globalization;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Art;
using Slingclimb.Feedback;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Flow;

/// <summary>
/// Pause, settings and the keys of the game scene. Esc, the pad's Start, the HUD's pause button
/// and (in a player's own run) the window losing focus pause an attempt: time and physics stop,
/// the game's pointer reads see nothing, and the pause panel offers resume, restart, settings and
/// quit. Pausing waits while the loading cover is fading, so no fade is frozen halfway. Outside
/// the pause, Enter or the pad's A presses the shown panel's button, and in an attempt Space,
/// Enter and A hold the pointer for a pull. M mutes everywhere.
/// </summary>
public class PauseController : Behaviour
{
    public const float VolumeStep = 0.1f;

    [Authored] public PauseUiRefs? ui;
    [Authored] public GameUiRefs? gameUi;
    [Authored] public LevelManager? levelManager;

    private Button[] pauseButtons = Array.Empty<Button>();
    private Button[] settingsButtons = Array.Empty<Button>();
    private int selected;
    private float savedTimeScale = 1f;
    private bool wasAway;
    private bool pauseWanted;
    private LoadingScreenManager? loading;

    public bool Paused { get; private set; }

    /// <summary>The highlighted button of the panel shown (the keys' and the pad's cursor).</summary>
    public int Selected => selected;

    public bool SettingsShown => ui?.SettingsPanel.ActiveSelf == true;

    /// <summary>A player's own run (its settings and progress are kept, losing the focus pauses), or null.</summary>
    public GameSession? Session { get; set; }

    /// <summary>Wires the pause UI's buttons to the controller (while the scene is built, so missing ones are reported).</summary>
    public static void Wire(PauseController controller, PauseUiRefs ui)
    {
        ui.Resume.onClick.Add(controller, c => c.Resume(), "Resume");
        ui.Restart.onClick.Add(controller, c => c.RestartLevel(), "RestartLevel");
        ui.Settings.onClick.Add(controller, c => c.ShowSettings(true), "ShowSettings");
        ui.Quit.onClick.Add(controller, c => c.Quit(), "Quit");
        ui.VolumeDown.onClick.Add(controller, c => c.ChangeVolume(-VolumeStep), "VolumeDown");
        ui.VolumeUp.onClick.Add(controller, c => c.ChangeVolume(VolumeStep), "VolumeUp");
        ui.Sound.onClick.Add(controller, c => c.ToggleMute(), "ToggleMute");
        ui.NewGame.onClick.Add(controller, c => c.NewGame(), "NewGame");
        ui.Back.onClick.Add(controller, c => c.ShowSettings(false), "Back");
        ui.HudPause.onClick.Add(controller, c => c.Pause(), "Pause");
        ui.TitleNewGame.onClick.Add(controller, c => c.NewGame(), "NewGame");
        ui.HudPause.ClaimsPointer = true;
    }

    public override void HandleStart()
    {
        if (ui is null) return;
        pauseButtons = new[] { ui.Resume, ui.Restart, ui.Settings, ui.Quit };
        settingsButtons = new[] { ui.VolumeDown, ui.VolumeUp, ui.Sound, ui.NewGame, ui.Back };
        ui.TitleNewGame.SceneObject.SetActive(Session is { Progress.NextLevel: > 0 });
        loading = GameInstance.GetPersistentManager<LoadingScreenManager>();
        Session?.ApplySettings(World);
        RefreshSettings();
    }

    public override void HandleFrame()
    {
        if (ui is null) return;
        var input = Input;
        if (input.GetKeyDown(Key.M)) ToggleMute();

        bool away = !input.WindowFocused || input.WindowMinimized;
        bool wentAway = away && !wasAway && Session is { PauseOnFocusLoss: true };
        wasAway = away;
        bool escape = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadStart);

        if (Paused)
        {
            if (escape || input.GetKeyDown(Key.PadBack))
            {
                if (SettingsShown) ShowSettings(false);
                else Resume();
            }
            else Navigate(input, SettingsShown ? settingsButtons : pauseButtons);
            return;
        }

        if (escape || wentAway) pauseWanted = true;
        if (pauseWanted && !CanPause) pauseWanted = CurrentState is StartGameState or PlayingGameState;
        if (pauseWanted && CanPause)
        {
            pauseWanted = false;
            Pause();
            return;
        }

        input.KeyPointer.Enabled = Session is { KeysPull: true } && CurrentState is StartGameState or PlayingGameState;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadConfirm)) PressPanelButton();
    }

    private static GameState? CurrentState => GameInstance.GameflowMgr?.CurrentState;

    /// <summary>An attempt is on, and no loading cover is showing or fading.</summary>
    public bool CanPause =>
        CurrentState is StartGameState or PlayingGameState &&
        !(loading?.Background is { } cover && cover.IsActiveAndEnabled && cover.Color.A > 0.001f);

    public void Pause()
    {
        if (Paused || ui is null || !CanPause) return;
        Paused = true;
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Input.Suspended = true;
        Input.KeyPointer.Enabled = false;
        ui.PausePanel.SetActive(true);
        ui.SettingsPanel.SetActive(false);
        Select(pauseButtons, 0);
        GameSounds.Play(GameSounds.Button);
    }

    public void Resume()
    {
        if (!Paused || ui is null) return;
        Paused = false;
        Time.TimeScale = savedTimeScale;
        Input.Suspended = false;
        ui.PausePanel.SetActive(false);
        ui.SettingsPanel.SetActive(false);
    }

    /// <summary>The attempt again from the start of the level.</summary>
    public void RestartLevel()
    {
        Resume();
        if (CurrentState is PlayingGameState playing)
        {
            playing.Restart();
            return;
        }
        World.Destroy(Find(SceneNames.CharactersCopy));
        levelManager?.ReloadLevel(true);
        GameInstance.GameflowMgr?.SwitchGameState<StartGameState>();
    }

    /// <summary>Back to level 1 (the best times and stars stay).</summary>
    public void NewGame()
    {
        if (Session is { } session)
        {
            session.Progress.NewGame();
            session.Save();
        }
        ui?.TitleNewGame.SceneObject.SetActive(false);
        if (CurrentState is StartGameState or PlayingGameState)
        {
            Resume();
            World.Destroy(Find(SceneNames.CharactersCopy));
            levelManager?.LoadLevel(0);
            GameInstance.GameflowMgr?.SwitchGameState<StartGameState>();
        }
        else levelManager?.LoadLevel(0);
    }

    public void Quit()
    {
        Session?.Save();
        World.RequestQuit();
    }

    public void ShowSettings(bool show)
    {
        if (ui is null) return;
        ui.SettingsPanel.SetActive(show);
        ui.PausePanel.SetActive(Paused && !show);
        RefreshSettings();
        if (show) Select(settingsButtons, 4);
        else Select(pauseButtons, 2);
    }

    public void ChangeVolume(float by)
    {
        var audio = World.Audio;
        audio.Volume = MathF.Round((audio.Volume + by) * 10f) / 10f;
        if (audio.Muted && by > 0f) audio.Muted = false;
        StoreSettings();
        GameSounds.Play(GameSounds.Button);
    }

    public void ToggleMute()
    {
        World.Audio.Muted = !World.Audio.Muted;
        StoreSettings();
    }

    private void StoreSettings()
    {
        if (Session is { } session)
        {
            session.Progress.Volume = World.Audio.Volume;
            session.Progress.Muted = World.Audio.Muted;
            session.Save();
        }
        RefreshSettings();
    }

    private void RefreshSettings()
    {
        if (ui is null) return;
        var audio = World.Audio;
        ui.VolumeBar.Value = audio.Volume;
        ui.VolumeText.Text = ((int)MathF.Round(audio.Volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        ui.SoundText.Text = audio.Muted ? "SOUND: OFF" : "SOUND: ON";
        if (ui.Sound.TargetGraphic is Image bg)
        {
            var c = audio.Muted ? Palette.Ink : Palette.Green;
            bg.Color = c;
            bg.GradientBottom = Ui.Darker(c, 0.82f);
        }
    }

    // Up and down move the highlight, Enter or A presses the highlighted button.
    private void Navigate(Input input, Button[] buttons)
    {
        if (buttons.Length == 0) return;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.PadDown)) Select(buttons, (selected + 1) % buttons.Length);
        else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.PadUp)) Select(buttons, (selected + buttons.Length - 1) % buttons.Length);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadConfirm) || input.GetKeyDown(Key.Space))
        {
            if ((uint)selected < (uint)buttons.Length) Press(buttons[selected]);
        }
    }

    private void Select(Button[] buttons, int index)
    {
        selected = Math.Clamp(index, 0, Math.Max(0, buttons.Length - 1));
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i].TargetGraphic is Image img)
            {
                img.OutlineColor = i == selected ? Palette.Gold : new Color(1f, 1f, 1f, 0.55f);
                img.OutlineWidth = i == selected ? 10f : 5f;
            }
    }

    private void PressPanelButton()
    {
        if (gameUi is null) return;
        Button? b = CurrentState switch
        {
            TitleScreenGameState => gameUi.PlayButton,
            WinGameState => gameUi.NextButton,
            LoseGameState => gameUi.RetryButton,
            _ => null,
        };
        if (b is not null && b.IsActiveAndEnabled) Press(b);
    }

    private static void Press(Button b)
    {
        if (b.Interactable) b.Click();
    }
}
