using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>Base of the scene managers that a scene's gameflow manager holds and finds by type.</summary>
[StartupPriority(-80)]
public class Manager : Behaviour
{
    public override void HandleCreate() { }

    public override void HandleStart() { }

    public override void HandleDestroy() { }

    [EmptyHook] public override void HandleFrame() { }

    [EmptyHook] public override void HandleLateFrame() { }

    [EmptyHook] public override void HandlePhysicsStep() { }
}
