using Brisvane.Engine;
using Brisvane.Framework;

namespace Slingclimb.Composition;

/// <summary>The game's scenes in build order: the boot screen, then the game.</summary>
public static class GameCatalogue
{
    public const int BootSceneIndex = 0;
    public const int GameSceneIndex = 1;

    public static readonly ScenesInfo ScenesInfo = new(new[] { BootScene.Name, GameScene.Name }) { Name = "Scenes" };

    /// <summary>The game's scenes, for a run set up by <paramref name="options"/> (the game's own levels and no player's run by default).</summary>
    public static SceneCatalogue Build(GameOptions? options = null) => Register(new SceneCatalogue(), options);

    /// <summary>Adds the game's scenes, in build order, to a world's catalogue; the game scene is built from <paramref name="options"/>.</summary>
    public static SceneCatalogue Register(SceneCatalogue catalogue, GameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var run = options ?? new GameOptions();
        return catalogue
            .Add(BootScene.Name, BootScene.Build)
            .Add(GameScene.Name, world => GameScene.Build(world, run));
    }
}
