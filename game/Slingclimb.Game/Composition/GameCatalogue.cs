using Brisvane.Engine;
using Brisvane.Framework;

namespace Slingclimb.Composition;

/// <summary>The game's scenes in build order: the boot screen, then the game.</summary>
public static class GameCatalogue
{
    public const int BootSceneIndex = 0;
    public const int GameSceneIndex = 1;

    public static readonly ScenesInfo ScenesInfo = new(new[] { BootScene.Name, GameScene.Name }) { Name = "Scenes" };

    public static SceneCatalogue Build() => Register(new SceneCatalogue());

    /// <summary>Adds the game's scenes, in build order, to a world's catalogue.</summary>
    public static SceneCatalogue Register(SceneCatalogue catalogue) =>
        catalogue
            .Add(BootScene.Name, BootScene.Build)
            .Add(GameScene.Name, GameScene.Build);
}
