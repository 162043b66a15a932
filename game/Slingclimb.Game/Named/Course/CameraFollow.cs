using System.Numerics;
using Brisvane.Engine;
using Slingclimb;

/// <summary>Keeps the camera close behind the "CamFollow" object: 45 up and 125 back in its frame, critically damped.</summary>
public class CameraFollow : Behaviour
{
    public static readonly Vector3 Offset = new(0f, 45f, -125f);

    [Authored] public float smoothValue = 0.25f;
    public Vector3 velocity;
    public Transform? target;
    private bool reportedOddTarget;

    public override void HandleFrame()
    {
        target = Find(SceneNames.CamFollow)?.Transform;
        if (target is null) return;
        Vector3 desired = target.TransformPoint(Offset);
        if (!float.IsFinite(desired.X) || !float.IsFinite(desired.Y) || !float.IsFinite(desired.Z))
        {
            // The camera keeps its place rather than following a target it cannot place.
            if (!reportedOddTarget)
            {
                reportedOddTarget = true;
                Brisvane.Debug.LogWarning($"{Name}: the camera's target point {desired} is not a place; the camera stays where it is.", this);
            }
            return;
        }
        float dt = Time.DeltaTime;
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, desired, ref velocity, smoothValue * dt, dt);
    }
}
