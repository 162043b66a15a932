using Brisvane.Framework;

/// <summary>The title screen; its play button calls <see cref="StartGame"/>.</summary>
public class TitleScreenGameState : GameState
{
    public void StartGame() => GameInstance.GameflowMgr?.SwitchGameState<StartGameState>();
}
