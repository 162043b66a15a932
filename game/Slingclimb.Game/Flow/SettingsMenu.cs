using System.Globalization;
using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Art;
using Slingclimb.Feedback;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Flow;

/// <summary>
/// The sound settings: the volume in steps of a tenth, the mute (M, everywhere, or the settings
/// card's button), and the card that shows them. A player's run keeps them with its progress.
/// </summary>
internal sealed class SettingsMenu(World world, PauseUiRefs? ui)
{
    public const float VolumeStep = 0.1f;

    public bool Shown => ui?.SettingsPanel.ActiveSelf == true;

    /// <summary>Opens or closes the card (the pause panel shows again behind a closed one while paused).</summary>
    public void Show(bool show, bool paused, MenuNavigation? navigation)
    {
        if (ui is null) return;
        ui.SettingsPanel.SetActive(show);
        ui.PausePanel.SetActive(paused && !show);
        Refresh();
        if (show) navigation?.SelectSettings(4);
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

    private void Store(GameSession? run)
    {
        if (run is { } session)
        {
            session.Progress.Volume = world.Audio.Volume;
            session.Progress.Muted = world.Audio.Muted;
            session.Save();
        }
        Refresh();
    }

    /// <summary>The card as the audio is now.</summary>
    public void Refresh()
    {
        if (ui is null) return;
        var audio = world.Audio;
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
}
