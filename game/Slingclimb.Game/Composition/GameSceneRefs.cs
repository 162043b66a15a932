using Brisvane.Engine;
using Brisvane.Modules;
using Slingclimb.Levels;
using Slingclimb.Screens;

namespace Slingclimb.Composition;

/// <summary>The built content of the game scene.</summary>
public sealed record GameSceneRefs(
    MainGameflowManager Flow,
    LevelManager LevelManager,
    ScoreManager ScoreManager,
    GameUiRefs Ui,
    SceneObject CharactersTemplate,
    IReadOnlyList<LevelDefinition> Levels);
