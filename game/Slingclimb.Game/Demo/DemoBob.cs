using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Demo;

/// <summary>Floats a pick-up up and down about where it was placed.</summary>
public sealed class DemoBob : Behaviour
{
    [Authored] public float height = 0.18f;
    [Authored] public float speed = 2.4f;
    private Vector3 home;

    public override void HandleStart() => home = Transform.Position;

    public override void HandleFrame() =>
        Transform.Position = home + new Vector3(0f, MathF.Sin(World.Time.Time * speed) * height, 0f);
}
