using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Feedback;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Flow;

/// <summary>
/// The pause: time and physics stop, the game's pointer reads see nothing, the music goes on
/// softer, and the pause panel shows. Esc, the pad's Start, the HUD's button and (in a player's own run) the window losing
/// its focus ask for it; it waits while the loading cover is fading, so no fade freezes halfway.
/// </summary>
internal sealed class PauseMenu(World world, PauseUiRefs ui, MenuNavigation navigation)
{
    /// <summary>The share of its volume the music keeps behind the pause panel.</summary>
    public const float PausedMusicShare = 0.4f;

    private float savedTimeScale = 1f;
    private bool wasAway;
    private bool pauseWanted;

    public bool Paused { get; private set; }

    /// <summary>The loading cover, once the game instance has one.</summary>
    public LoadingScreenManager? Loading { get; set; }

    /// <summary>An attempt is on, and no loading cover is showing or fading.</summary>
    public bool CanPause => CanPauseWith(Loading);

    public static bool CanPauseWith(LoadingScreenManager? loading) =>
        FlowState.InAttempt && !(loading?.Background is { } cover && cover.IsActiveAndEnabled && cover.Color.A > 0.001f);

    /// <summary>True in the frame the window goes away (loses its focus or is minimised) in a player's run that pauses then.</summary>
    public bool WindowWentAway(GameSession? session)
    {
        var input = world.Input;
        bool away = !input.WindowFocused || input.WindowMinimized;
        bool wentAway = away && !wasAway && session is { PauseOnFocusLoss: true };
        wasAway = away;
        return wentAway;
    }

    /// <summary>
    /// Pauses now if it was asked for (this frame or earlier) and may; true when it paused. A wish
    /// made while a fade runs is kept for as long as the attempt is on.
    /// </summary>
    public bool PauseWhenWanted(bool asked)
    {
        if (asked) pauseWanted = true;
        if (pauseWanted && !CanPause) pauseWanted = FlowState.InAttempt;
        if (!pauseWanted || !CanPause) return false;
        pauseWanted = false;
        Pause();
        return true;
    }

    public void Pause()
    {
        if (Paused || !CanPause) return;
        Paused = true;
        savedTimeScale = world.Time.TimeScale;
        world.Time.TimeScale = 0f;
        // Only the pause panel takes input now: the HUD's buttons behind it take no press, the climb sees none.
        world.UI.Modal = ui.Root;
        world.Input.KeyPointer.Enabled = false;
        world.Audio.MusicShare = PausedMusicShare;
        ui.PausePanel.SetActive(true);
        ui.SettingsPanel.SetActive(false);
        navigation.SelectPause(0);
        GameSounds.Play(GameSounds.Button);
    }

    public void Resume()
    {
        if (!Paused) return;
        Paused = false;
        world.Time.TimeScale = savedTimeScale;
        world.UI.Modal = null;
        world.Audio.MusicShare = 1f;
        ui.PausePanel.SetActive(false);
        ui.SettingsPanel.SetActive(false);
    }
}
