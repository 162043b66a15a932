using Brisvane.Engine;

namespace Slingclimb.Demo;

/// <summary>Rocks a hanging climber gently from side to side.</summary>
public sealed class DemoSway : Behaviour
{
    [Authored] public float degrees = 5f;
    [Authored] public float speed = 1.6f;
    [Authored] public float phase;

    public override void HandleFrame()
    {
        float a = MathF.Sin(World.Time.Time * speed + phase) * degrees;
        Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, a);
    }
}
