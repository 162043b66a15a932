using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// The level editor's scene, put together with the scene builder: a camera square to the level's
/// plane, a light, the canvas with the editor's screen, and the editor. It has no game instance of
/// its own: the game's scene, played from the editor, makes its own each time.
/// A game adds it to its catalogue with its own setup (its kinds, its play and check, its picture
/// of the level); the session survives the scene, so the game can play the level and come back.
/// </summary>
public static class LevelEditorScene
{
    public const string Name = "Level Editor";

    /// <summary>Builds the editor into a world; returns the editor (it comes alive with the scene).</summary>
    public static LevelEditor Build(World world, LevelEditorSetup setup)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(setup);
        // Buttons answer at once here: nothing on this screen appears under a finger aimed elsewhere.
        world.UI.AppearDelay = 0;
        world.UI.Modal = null;
        // A game left while paused, or with its music on, leaves neither behind.
        world.Time.TimeScale = 1f;
        world.Audio.StopMusic();
        world.Audio.MusicShare = 1f;
        var r = world.Rendering;
        r.FogEnabled = false;
        r.SkyTopColor = setup.Background;
        r.SkyBottomColor = Ui.Lighter(setup.Background, 0.25f);
        r.AmbientColor = new Color(0.55f, 0.58f, 0.68f, 1f);

        var scene = new GameSceneBuilder(world);
        var camera = scene.AddCamera<CameraController>("Editor Camera");
        camera.SceneObject.GetComponent<Camera>()!.BackgroundColor = setup.Background;
        var sun = world.CreateObject("Editor Light");
        sun.Transform.Rotation = MathUtil.FromEuler(38f, 28f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;
        // A plan of the level: shadows would only stand for things that are not there.
        light.CastShadows = false;
        var canvas = scene.AddCanvas<UIManager>("Editor Canvas");
        var ui = LevelEditorUi.Build(world, canvas.Transform, setup);
        var editor = world.CreateObject("Level Editor").AddComponent<LevelEditor>();
        editor.Attach(setup, ui);
        scene.Finish();
        return editor;
    }
}
