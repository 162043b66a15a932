using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// Base of the managers that live under the game instance and survive every scene change.
/// The game instance tells them when a scene is left and when one has been loaded.
/// </summary>
[StartupPriority(-95)]
public class PersistentManager : Behaviour
{
    public override void HandleCreate() { }

    public override void HandleStart() { }

    public override void HandleDestroy() { }

    [EmptyHook] public override void HandleFrame() { }

    [EmptyHook] public override void HandleLateFrame() { }

    [EmptyHook] public override void HandlePhysicsStep() { }

    /// <summary>A scene has just been loaded (by whoever started the load).</summary>
    public virtual void OnSceneLoaded(Scene scene, LoadSceneMode loadSceneMode) { }

    /// <summary>The current scene is about to be replaced by a load started through the game instance.</summary>
    public virtual void OnSceneExit() { }
}
