using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Demo;

/// <summary>Moves a cloud slowly sideways, wrapping round a band of sky.</summary>
public sealed class DemoDrift : Behaviour
{
    [Authored] public float speed = 0.4f;
    [Authored] public float halfWidth = 16f;

    public override void HandleFrame()
    {
        var p = Transform.Position;
        p.X += speed * World.Time.DeltaTime;
        if (p.X > halfWidth) p.X -= 2f * halfWidth;
        Transform.Position = new Vector3(p.X, p.Y, p.Z);
    }
}
