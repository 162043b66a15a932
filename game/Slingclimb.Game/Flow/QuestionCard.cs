using Brisvane.Engine;
using Slingclimb.Feedback;
using Slingclimb.Screens;

namespace Slingclimb.Flow;

/// <summary>
/// The one question card: asked before what a tap should not do by accident (a new game, quitting).
/// While it shows it takes every press (the screen behind takes none) and the keys: arrows choose,
/// Enter or A answer, Esc, Start or B say no. Whatever was modal before it is modal again after.
/// </summary>
internal sealed class QuestionCard
{
    private readonly World world;
    private readonly MenuUiRefs ui;
    private readonly ButtonFocus focus;
    private SceneObject? modalBefore;
    private Action? onYes;

    public QuestionCard(World world, MenuUiRefs ui)
    {
        this.world = world;
        this.ui = ui;
        focus = new ButtonFocus(ui.QuestionYes, ui.QuestionNo);
    }

    public bool Shown => ui.Question.ActiveSelf;

    /// <summary>What is asked now (the card's title), for tests and the log.</summary>
    public string Asked => Shown ? ui.QuestionTitle.Text : "";

    /// <summary>
    /// Shows the question. <paramref name="yesFocused"/> puts the keys' cursor on the yes button
    /// (for a question the player asked for, such as quitting after Esc), otherwise on no.
    /// </summary>
    public void Ask(string title, string text, string yes, string no, Action whenYes, bool yesFocused)
    {
        if (!Shown) modalBefore = world.UI.Modal;
        ui.QuestionTitle.Text = title;
        ui.QuestionText.Text = text;
        ui.QuestionYesText.Text = yes;
        ui.QuestionNoText.Text = no;
        onYes = whenYes;
        ui.Question.SetActive(true);
        world.UI.Modal = ui.Root;
        focus.Focus(yesFocused ? ui.QuestionYes : ui.QuestionNo);
        GameSounds.Play(GameSounds.Button);
    }

    /// <summary>The answer: the card goes, and yes does what was asked.</summary>
    public void Answer(bool yes)
    {
        if (!Shown) return;
        var then = onYes;
        onYes = null;
        ui.Question.SetActive(false);
        world.UI.Modal = modalBefore is { } m && m.IsAlive ? m : null;
        modalBefore = null;
        if (yes) then?.Invoke();
    }

    public void Keys(Input input)
    {
        if (GameKeys.Pressed(input, GameKeys.Pause) || GameKeys.Pressed(input, GameKeys.Back))
        {
            Answer(false);
            return;
        }
        focus.Keys(input);
    }
}
