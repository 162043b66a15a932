using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Privacy;
using Slingclimb.Art;
using Slingclimb.Feedback;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Flow;

/// <summary>
/// Asks the question of the first run in a player's own run, over the title, until it is answered:
/// the title's PLAY waits, and analytics waits with it (the privacy manager announces the status
/// once it knows the answer). The answer is kept with the player's progress. A run with an answer
/// saved, and every run that is not a player's (tests, bots, replays), never shows it.
/// </summary>
public sealed class ConsentPanel : Behaviour
{
    [Authored] public ConsentUiRefs? ui;
    [Authored] public Button? playButton;

    private PlayerConsentPrivacyManager? privacy;
    private int selected = -1;
    private Button[] answers = Array.Empty<Button>();
    private readonly Action playAgain;

    public ConsentPanel() => playAgain = () => { if (playButton is not null) playButton.Interactable = true; };

    /// <summary>A player's own run, whose progress keeps the answer, or null.</summary>
    public GameSession? Session { get; set; }

    public bool Shown => ui?.Panel.ActiveSelf == true;

    public override void HandleStart()
    {
        privacy = GameInstance.GetPersistentManager<PlayerConsentPrivacyManager>();
        if (ui is not null) answers = new[] { ui.Yes, ui.No };
        bool ask = Session is not null && privacy is { IsWaitingForAnswer: true };
        if (ui is not null) ui.Panel.SetActive(ask);
        if (playButton is not null && ask) playButton.Interactable = false;
        Enabled = ask;
    }

    // Keys and the pad: up and down (or left and right) choose, Enter, Space or A answer. Nothing is
    // chosen to begin with: neither answer is the one a key press falls on.
    public override void HandleFrame()
    {
        // A card over this one (the quit question) has the keys.
        if (ui is null || World.UI.Modal is not null) return;
        var input = Input;
        if (GameKeys.Pressed(input, GameKeys.UpOrLeft)) Select(0);
        else if (GameKeys.Pressed(input, GameKeys.DownOrRight)) Select(1);
        else if (selected >= 0 && GameKeys.Pressed(input, GameKeys.ConfirmOrSpace))
            Answer(selected == 0);
    }

    /// <summary>The player's answer: kept, saved with the progress, and handed to the privacy manager.</summary>
    public void Answer(bool yes)
    {
        if (!Shown) return;
        if (Session is { } session)
        {
            session.Progress.AnalyticsConsent = yes;
            session.Save();
        }
        privacy?.SetConsent(yes);
        ui!.Panel.SetActive(false);
        Enabled = false;
        GameSounds.Play(GameSounds.Button);
        // PLAY comes back after this frame's keys are read: the Enter that answered does not start the game.
        if (playButton is not null) Tweens.DelayedCall(SceneObject, 0f, playAgain).ReturnWhenStopped();
    }

    public static void Wire(ConsentPanel panel, ConsentUiRefs ui)
    {
        ui.Yes.OnClick.Add(panel, p => p.Answer(true), "AnswerYes");
        ui.No.OnClick.Add(panel, p => p.Answer(false), "AnswerNo");
        // The veil only catches presses that miss the card's buttons.
        ui.Veil.OnClick.Add(panel, _ => { }, "Nothing");
    }

    private void Select(int index)
    {
        selected = index;
        for (int i = 0; i < answers.Length; i++)
            if (answers[i].TargetGraphic is Image img)
            {
                img.OutlineColor = i == selected ? Palette.Gold : new Color(1f, 1f, 1f, 0.55f);
                img.OutlineWidth = i == selected ? 10f : 5f;
            }
    }
}
