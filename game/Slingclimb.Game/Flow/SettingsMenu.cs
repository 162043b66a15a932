using System.Globalization;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Privacy;
using Slingclimb.Art;
using Slingclimb.Feedback;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Flow;

/// <summary>
/// The settings: the volume in steps of a tenth, the mute (M, everywhere, or the settings card's
/// button), whether level reports are sent (the first run's answer, changed), the frame rate (30,
/// 60 or the display's), and the card that shows them. A player's run keeps them with its progress
/// (the window follows the frame rate kept there).
/// </summary>
internal sealed class SettingsMenu(World world, PauseUiRefs? ui)
{
    public const float VolumeStep = 0.1f;

    public bool Shown => ui?.SettingsPanel.ActiveSelf == true;

    /// <summary>Opens or closes the card (the pause panel shows again behind a closed one while paused).</summary>
    public void Show(bool show, bool paused, MenuNavigation? navigation, GameSession? session = null)
    {
        if (ui is null) return;
        ui.SettingsPanel.SetActive(show);
        ui.PausePanel.SetActive(paused && !show);
        // Opened from the title, the card alone takes presses while it shows (paused, the pause canvas already does).
        if (!paused) world.UI.Modal = show ? ui.Root : null;
        Refresh(session);
        if (show) navigation?.SelectSettings(6);
        else navigation?.SelectPause(2);
    }

    /// <summary>The volume a step up or down (up unmutes), kept in the player's run if there is one.</summary>
    public void ChangeVolume(float by, GameSession? session)
    {
        var audio = world.Audio;
        audio.Volume = MathF.Round((audio.Volume + by) * 10f) / 10f;
        if (audio.Muted && by > 0f) audio.Muted = false;
        Store(session);
        GameSounds.Play(GameSounds.Button);
    }

    public void ToggleMute(GameSession? session)
    {
        world.Audio.Muted = !world.Audio.Muted;
        Store(session);
    }

    /// <summary>The frame rate shown when there is no player's run to keep it (tests, tools).</summary>
    private int frameRate = Progress.DefaultFrameRate;

    /// <summary>The next frame rate of the choice: 30, 60, the display's, 30 again.</summary>
    public void CycleFrameRate(GameSession? session)
    {
        int now = session?.Progress.FrameRate ?? frameRate;
        int next = Progress.FrameRates[(Array.IndexOf(Progress.FrameRates, now) + 1) % Progress.FrameRates.Length];
        frameRate = next;
        if (session is not null)
        {
            session.Progress.FrameRate = next;
            session.Save();
        }
        Refresh(session);
        GameSounds.Play(GameSounds.Button);
    }

    /// <summary>Level reports on or off: the player's answer changed, at once for the reports and kept with the progress.</summary>
    public void ToggleAnalytics(GameSession? session)
    {
        if (GameInstance.GetPersistentManager<PlayerConsentPrivacyManager>() is not { } privacy) return;
        bool send = !privacy.AnalyticsAllowed;
        privacy.SetConsent(send);
        if (session is not null)
        {
            session.Progress.AnalyticsConsent = send;
            session.Save();
        }
        Refresh(session);
    }

    private void Store(GameSession? run)
    {
        if (run is { } session)
        {
            session.Progress.Volume = world.Audio.Volume;
            session.Progress.Muted = world.Audio.Muted;
            session.Save();
        }
        Refresh(run);
    }

    /// <summary>The card as the audio, the level reports and the frame rate are now.</summary>
    public void Refresh(GameSession? session = null)
    {
        if (ui is null) return;
        int rate = session?.Progress.FrameRate ?? frameRate;
        ui.FrameRateText.Text = rate > 0 ? "FPS: " + rate.ToString(CultureInfo.InvariantCulture) : "FPS: DISPLAY";
        var audio = world.Audio;
        ui.VolumeBar.Value = audio.Volume;
        ui.VolumeText.Text = ((int)MathF.Round(audio.Volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        ui.SoundText.Text = audio.Muted ? "SOUND: OFF" : "SOUND: ON";
        Tint(ui.Sound, !audio.Muted);
        bool sending = GameInstance.GetPersistentManager<PlayerConsentPrivacyManager>()?.AnalyticsAllowed == true;
        ui.AnalyticsText.Text = sending ? "LEVEL REPORTS: ON" : "LEVEL REPORTS: OFF";
        Tint(ui.Analytics, sending);
    }

    private static void Tint(Button button, bool on)
    {
        if (button.TargetGraphic is not Image bg) return;
        var c = on ? Palette.Green : Palette.Ink;
        bg.Color = c;
        bg.GradientBottom = Ui.Darker(c, 0.82f);
    }
}
