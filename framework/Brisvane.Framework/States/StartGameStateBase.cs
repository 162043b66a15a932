namespace Brisvane.Framework;

/// <summary>Fixed type to look up the game state of the start of an attempt by; the game supplies the subclass.</summary>
public class StartGameStateBase : GameState
{
}
