using System.Globalization;
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Flow;

/// <summary>
/// The screens around the climb and their keys: the title (PLAY, or "CONTINUE: LEVEL N" for a
/// game under way; LEVELS; NEW GAME; the settings), where Esc asks whether to quit; the end
/// panels (NEXT or RETRY, MAIN MENU), where Esc goes back to the title; the level select and the
/// question card. On each, arrows or the pad move a gold cursor and Enter or A press it.
/// </summary>
internal sealed class Menus
{
    private const float PlayFontSize = 71f, ContinueFontSize = 50f;

    private readonly World world;
    private readonly MenuUiRefs ui;
    private readonly GameUiRefs? gameUi;
    private readonly PauseUiRefs pauseUi;
    private readonly LevelManager? levels;
    private readonly ButtonFocus title, won, lost;
    private readonly Vector3 cameraHome;
    private readonly Quaternion cameraHomeRotation;

    public Menus(World world, MenuUiRefs ui, GameUiRefs? gameUi, PauseUiRefs pauseUi, LevelManager? levels)
    {
        this.world = world;
        this.ui = ui;
        this.gameUi = gameUi;
        this.pauseUi = pauseUi;
        this.levels = levels;
        Question = new QuestionCard(world, ui);
        Levels = new LevelSelect(world, ui, levels);
        title = gameUi is null ? new ButtonFocus() : new ButtonFocus(gameUi.PlayButton, ui.Levels, pauseUi.TitleNewGame, ui.Settings);
        won = gameUi is null ? new ButtonFocus() : new ButtonFocus(gameUi.NextButton, gameUi.WinMenuButton);
        lost = gameUi is null ? new ButtonFocus() : new ButtonFocus(gameUi.RetryButton, gameUi.LoseMenuButton);
        if (world.Rendering.MainCamera is { } cam)
        {
            cameraHome = cam.Transform.Position;
            cameraHomeRotation = cam.Transform.Rotation;
        }
    }

    public QuestionCard Question { get; }

    public LevelSelect Levels { get; }

    /// <summary>The keys' cursor on the screen shown (the title's, or an end panel's), for tests.</summary>
    public Button? Focused => FlowState.Current switch
    {
        TitleScreenGameState => title.Focused,
        WinGameState => won.Focused,
        LoseGameState => lost.Focused,
        _ => null,
    };

    /// <summary>Follows the game flow: each screen opens with its cursor on its first button, the title as the game now stands.</summary>
    public void Follow(GameflowManager flow, GameSession? session)
    {
        var titleState = flow.GetGameState<TitleScreenGameState>();
        var win = flow.GetGameState<WinGameState>();
        var lose = flow.GetGameState<LoseGameState>();
        if (titleState is not null) titleState.onEnter += () => EnterTitle(session);
        // Raised before the state's panel shows: the cursor goes on the panel's first button all the same.
        if (win is not null) win.onEnter += () => won.Focus(gameUi?.NextButton);
        if (lose is not null) lose.onEnter += () => lost.Focus(gameUi?.RetryButton);
        if (levels is not null) levels.onNewLevelLoaded += _ => RefreshTitle(session);
        RefreshTitle(session);
        if (flow.CurrentState is TitleScreenGameState) title.Focus(gameUi?.PlayButton);
        else if (flow.CurrentState is WinGameState) won.Focus(gameUi?.NextButton);
        else if (flow.CurrentState is LoseGameState) lost.Focus(gameUi?.RetryButton);
    }

    private void EnterTitle(GameSession? session)
    {
        // The climb's camera goes back to where the title shows the wall from.
        if (world.Rendering.MainCamera is { } cam)
        {
            if (cam.GetComponent<CameraFollow>() is { } follow) follow.Enabled = false;
            cam.Transform.Position = cameraHome;
            cam.Transform.Rotation = cameraHomeRotation;
        }
        RefreshTitle(session);
        title.Focus(gameUi?.PlayButton);
    }

    /// <summary>
    /// The title as the game stands: PLAY for a new game, "CONTINUE: LEVEL N" for one under way;
    /// NEW GAME only when a player's saved game has got somewhere, LEVELS beside it.
    /// </summary>
    public void RefreshTitle(GameSession? session)
    {
        if (gameUi is null) return;
        int index = levels?.CurrentLevel?.LevelIndex ?? 0;
        bool underWay = index > 0 || session is { Progress.NextLevel: > 0 };
        var label = gameUi.PlayLabel;
        label.Text = underWay ? string.Create(CultureInfo.InvariantCulture, $"CONTINUE: LEVEL {index + 1}") : "PLAY";
        label.FontSize = underWay ? ContinueFontSize : PlayFontSize;
        bool newGame = session is { Progress.NextLevel: > 0 };
        pauseUi.TitleNewGame.SceneObject.SetActive(newGame);
        if (ui.Levels.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(newGame ? -190f : 0f, rt.AnchoredPosition.Y);
    }

    /// <summary>
    /// The keys of the screen shown outside an attempt: on the title Esc asks whether to quit, on
    /// an end panel it goes back to the title; arrows and Enter work the buttons.
    /// </summary>
    public void ScreenKeys(Input input, bool escape, bool consentShown, Action askQuit, Action toTitle)
    {
        switch (FlowState.Current)
        {
            case TitleScreenGameState:
                if (escape) askQuit();
                // The first run's question takes the keys of its own card.
                else if (!consentShown) title.Keys(input);
                break;
            case WinGameState:
                if (escape) toTitle();
                else won.Keys(input);
                break;
            case LoseGameState:
                if (escape) toTitle();
                else lost.Keys(input);
                break;
        }
    }
}
