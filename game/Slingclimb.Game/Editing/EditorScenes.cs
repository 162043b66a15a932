using Brisvane.Engine;
using Brisvane.Modules;
using Slingclimb.Composition;
using Slingclimb.Levels;
using Slingclimb.Session;

namespace Slingclimb.Editing;

/// <summary>
/// The scenes of a run of the level editor: the editor first, then the game's own, whose game scene
/// plays the level being edited (from its start or from the height in view) and comes back.
/// </summary>
public static class EditorScenes
{
    /// <param name="session">The file being edited and what the editor keeps across plays.</param>
    /// <param name="rules">The rules of the world the level is played in.</param>
    /// <param name="player">The player's settings for the plays (volume, keys as the pull), or null (tests).</param>
    /// <param name="check">Starts a check of the level (the players trying it), or null for none.</param>
    public static SceneCatalogue Catalogue(LevelEditorSession session, LevelRules rules, GameSession? player = null,
        Func<ReadOnlyMemory<byte>, LevelCheckRun>? check = null, SceneCatalogue? into = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(rules);
        LevelPicture.Prewarm();
        LevelDefinition? playing = null;
        var setup = new LevelEditorSetup(session)
        {
            Title = "Slingclimb level editor",
            Play = (s, from) =>
            {
                playing = PlayFromHere.Level(s.Document, from, rules, out string? why);
                if (playing is null) return why;
                World.Current?.Scenes.LoadScene(GameScene.Name);
                return null;
            },
            StartCheck = check,
            Picture = (world, doc) => LevelPicture.Draw(world, doc, rules),
            PictureDuringDrag = 0.12,
            Background = Color.FromHex("#8CC8FF"),
        };
        var options = new GameOptions
        {
            Levels = _ => playing is null ? Array.Empty<LevelDefinition>() : new[] { playing },
            Session = player,
            Built = (world, refs) =>
            {
                var back = EditorButton(world);
                var ret = back.SceneObject.AddComponent<EditorReturn>();
                back.OnClick.Add(ret, r => r.Leave(), "Leave");
            },
            Leave = EditorReturn.Leave,
        };
        var catalogue = (into ?? new SceneCatalogue()).Add(LevelEditorScene.Name, w => LevelEditorScene.Build(w, setup));
        return GameCatalogue.Register(catalogue, options);
    }

    /// <summary>The EDITOR button of a play: bottom right, clear of the HUD's restart button.</summary>
    private static Brisvane.Engine.Button EditorButton(World world)
    {
        var canvas = world.CreateUIObject("Editor Return");
        canvas.AddComponent<Canvas>().SortingOrder = 5;
        canvas.RectTransform!.SetSize(world.Screen.Width, world.Screen.Height);
        var b = Brisvane.Framework.Ui.Button(world, canvas.Transform, "Editor Button", new System.Numerics.Vector2(1f, 0f),
            new System.Numerics.Vector2(-150f, 110f), new System.Numerics.Vector2(240f, 110f), "EDITOR", Color.FromHex("#A050FF"), Color.White);
        return b;
    }
}
