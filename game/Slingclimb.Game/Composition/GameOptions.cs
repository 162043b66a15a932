using Brisvane.Engine;
using Slingclimb.Levels;
using Slingclimb.Session;

namespace Slingclimb.Composition;

/// <summary>
/// How one run of the game is set up: which levels it plays, what comes after the last one, and
/// whether it is a player's own run. The executable, the tools and the tests each make one and
/// hand it to the scene catalogue (<see cref="GameCatalogue.Register"/>); the game scene is built
/// from it and passes each part to the behaviours that need it.
/// </summary>
public sealed record GameOptions
{
    /// <summary>The game's own levels: the level files next to the executable.</summary>
    public static IReadOnlyList<LevelDefinition> OwnLevels(LevelRules rules) => LevelLibrary.LoadFolder(LevelLibrary.DefaultFolder, rules);

    /// <summary>
    /// The levels to play, read when the game scene is built; the rules are those of the world it
    /// is built in (its gravity and step decide which gaps the climbers cross).
    /// </summary>
    public Func<LevelRules, IReadOnlyList<LevelDefinition>> Levels { get; init; } = OwnLevels;

    /// <summary>
    /// Prepares the generated level that follows the last one, for a seed, off the main thread
    /// (null when none can be offered). Without it the levels start again from the first.
    /// </summary>
    public Func<int, Task<LevelDefinition?>>? EndlessLevels { get; init; }

    /// <summary>
    /// A player's own run: saved progress, the pause on losing the window's focus, the keys as
    /// the pull. Null for tests, the bots and replays, which then read and write nothing.
    /// </summary>
    public GameSession? Session { get; init; }

    /// <summary>Called once the game scene is built, before its behaviours are created: tools keep what was built, fault tests break it.</summary>
    public Action<World, GameSceneRefs>? Built { get; init; }

    /// <summary>What QUIT and MAIN MENU do instead of ending the program or going to the title: a play from the level editor goes back to it (null: neither).</summary>
    public Action<World>? Leave { get; init; }
}
