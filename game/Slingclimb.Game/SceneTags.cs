namespace Slingclimb;

/// <summary>The tags the game's triggers and rays tell objects apart by.</summary>
public static class SceneTags
{
    /// <summary>Every body of the player's climber.</summary>
    public const string Player = "Player";

    /// <summary>Every body of the rival.</summary>
    public const string Nemesis = "Nemesis";

    /// <summary>The climbable piece of a moving platform (its parent moves it).</summary>
    public const string MovingGround = "MovingGround";
}
