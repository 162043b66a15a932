namespace Brisvane.Framework;

/// <summary>Fixed type to look up the game state of playing by; the game supplies the subclass.</summary>
public class PlayingGameStateBase : GameState
{
}
