using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Screens;
using Slingclimb.Session;

namespace Slingclimb.Flow;

/// <summary>
/// Starting over from the pause panel: the attempt again from the start of its level, or a new
/// game from level 1 (the best times and stars stay).
/// </summary>
internal sealed class AttemptReset(World world, LevelManager? levelManager)
{
    /// <summary>The attempt again from the start of the level (the pause is over first).</summary>
    public void Restart(Action resume)
    {
        resume();
        if (FlowState.Current is PlayingGameState playing)
        {
            playing.Restart();
            return;
        }
        world.Destroy(world.Find(SceneNames.CharactersCopy));
        levelManager?.ReloadLevel(true);
        GameInstance.GameflowMgr?.SwitchGameState<StartGameState>();
    }

    /// <summary>
    /// Back to the title, from the pause or an end panel: the climbers go and the level is made
    /// ready again (after a win, the next one), for the title's PLAY to start.
    /// </summary>
    public void ToTitle(Action resume)
    {
        resume();
        switch (FlowState.Current)
        {
            case WinGameState win:
                win.ToTitle();
                break;
            case LoseGameState lose:
                lose.ToTitle();
                break;
            case StartGameState or PlayingGameState:
                // Decided, so nothing of the climb acts on this frame before the climbers go at its end.
                if (world.Find(SceneNames.PlayerMesh)?.GetComponent<Player>() is { } player) player.end = true;
                if (world.Find(SceneNames.Nemesis)?.GetComponent<Nemesis>() is { } rival) rival.end = true;
                world.Destroy(world.Find(SceneNames.CharactersCopy));
                levelManager?.ReloadLevel(true);
                GameInstance.GameflowMgr?.SwitchGameState<TitleScreenGameState>();
                break;
        }
    }

    /// <summary>Back to level 1, saved at once in a player's run; an attempt under way is left for level 1's start.</summary>
    public void NewGame(GameSession? session, PauseUiRefs? ui, Action resume)
    {
        if (session is { } s)
        {
            s.Progress.NewGame();
            s.Save();
        }
        ui?.TitleNewGame.SceneObject.SetActive(false);
        if (FlowState.InAttempt)
        {
            resume();
            world.Destroy(world.Find(SceneNames.CharactersCopy));
            levelManager?.LoadLevel(0);
            GameInstance.GameflowMgr?.SwitchGameState<StartGameState>();
        }
        else levelManager?.LoadLevel(0);
    }
}
