using Brisvane.Engine;
using Slingclimb.Art;
using Slingclimb.Screens;

namespace Slingclimb.Flow;

/// <summary>
/// The keys' and the pad's way through the pause and settings panels: Up and Down move the
/// highlight (round from the last to the first) and Enter, Space or A press the highlighted
/// button. The screens outside the pause have theirs in <see cref="Menus"/>.
/// </summary>
internal sealed class MenuNavigation(PauseUiRefs ui)
{
    private readonly Button[] pauseButtons = { ui.Resume, ui.Restart, ui.Settings, ui.MainMenu, ui.Quit };
    private readonly Button[] settingsButtons = { ui.VolumeDown, ui.VolumeUp, ui.Sound, ui.Analytics, ui.FrameRate, ui.NewGame, ui.Back };
    private int selected;

    /// <summary>The highlighted button of the panel shown.</summary>
    public int Selected => selected;

    public void SelectPause(int index) => Select(pauseButtons, index);

    public void SelectSettings(int index) => Select(settingsButtons, index);

    /// <summary>Up and down move the highlight on the panel shown, Enter, Space or A press the highlighted button.</summary>
    public void Navigate(Input input, bool settingsShown)
    {
        var buttons = settingsShown ? settingsButtons : pauseButtons;
        if (GameKeys.Pressed(input, GameKeys.Down)) Select(buttons, (selected + 1) % buttons.Length);
        else if (GameKeys.Pressed(input, GameKeys.Up)) Select(buttons, (selected + buttons.Length - 1) % buttons.Length);
        else if (GameKeys.Pressed(input, GameKeys.ConfirmOrSpace))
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

    private static void Press(Button b)
    {
        if (b.Interactable) b.Click();
    }
}
