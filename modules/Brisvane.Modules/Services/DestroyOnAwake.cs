using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// Removes itself as soon as it is created (at the end of that frame), leaving its object and the
/// object's other behaviours in place. Placeholders for services the game does not use derive
/// from it, so they never stay in a running scene.
/// </summary>
[StartupPriority(-150)]
public class DestroyOnAwake : Behaviour
{
    public override void HandleCreate() => World.Destroy(this);
}
