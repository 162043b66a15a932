using Brisvane.Engine;
using Brisvane.Framework;

namespace Slingclimb.Composition;

/// <summary>
/// What the game scene was built with and from, kept on its gameflow manager's object for the
/// tools and tests that drive the game from outside (the bot presses the panels' buttons).
/// </summary>
public sealed class GameSceneContent : Behaviour
{
    public GameSceneRefs? Refs { get; set; }

    public GameOptions Options { get; set; } = new();

    /// <summary>The content of the current game scene, or null before it is built (or in the boot scene).</summary>
    public static GameSceneContent? Current => GameInstance.GameflowMgr is { } flow && flow.IsPresent() ? flow.GetComponent<GameSceneContent>() : null;
}
