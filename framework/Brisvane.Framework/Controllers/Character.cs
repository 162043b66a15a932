/*
 * Gives characters empty lifecycle hooks to override as needed. PlayerController holds a reference
 * to one and casts it to the subclass a caller asks for.
 */
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>Base of the characters a player controller controls.</summary>
[StartupPriority(-98)]
public class Character : Behaviour
{
    public override void HandleCreate() { }

    public override void HandleStart() { }

    public override void HandleDestroy() { }

    [EmptyHook] public override void HandleFrame() { }

    [EmptyHook] public override void HandleLateFrame() { }

    [EmptyHook] public override void HandlePhysicsStep() { }
}
