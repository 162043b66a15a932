using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace Slingclimb.Editing;

/// <summary>
/// In a play from the level editor: the attempt starts at once (no title), and Tab, F5 or the
/// EDITOR button (wired to <see cref="Leave()"/>) go back to the editor, where it was left. So do
/// QUIT and MAIN MENU.
/// </summary>
public sealed class EditorReturn : Behaviour, IInputHandler
{
    public static readonly Key[] Keys = { Key.Tab, EditorKeys.F5 };

    public override void HandleEnable() => World.Input.Router.Add(this, order: -100);

    public override void HandleDisable() => World.Input.Router.Remove(this);

    // The title is for a player; a designer goes straight to the climb.
    public override void HandleStart() => GameInstance.GameflowMgr?.SwitchGameState<StartGameState>();

    bool IInputHandler.HandleKeyDown(Key key)
    {
        if (Array.IndexOf(Keys, key) < 0) return false;
        Leave();
        return true;
    }

    /// <summary>Back to the editor (the scene loads next frame).</summary>
    public void Leave() => Leave(World);

    public static void Leave(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Scenes.LoadPending) return;
        // Each play is a game from its start: the game instance (and its managers) goes with the play.
        if (GameInstance.SceneObject is { } instance) world.Destroy(instance);
        world.Scenes.LoadScene(LevelEditorScene.Name);
    }
}
