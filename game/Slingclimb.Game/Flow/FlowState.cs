using Brisvane.Framework;

namespace Slingclimb.Flow;

/// <summary>Where the game flow is, as the pause and the keys need to know it.</summary>
internal static class FlowState
{
    public static GameState? Current => GameInstance.GameflowMgr?.CurrentState;

    /// <summary>An attempt is on: its start (climbers hanging, before the first press) or its play.</summary>
    public static bool InAttempt => Current is StartGameState or PlayingGameState;
}
