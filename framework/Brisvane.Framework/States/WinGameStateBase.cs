namespace Brisvane.Framework;

/// <summary>Fixed type to look up the game state of a won attempt by; the game supplies the subclass.</summary>
public class WinGameStateBase : GameState
{
}
