using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Course;

/// <summary>
/// Moves the "CamFollow" object after the player's hips, smoothed, without turning it (the camera
/// rig takes its offset in this object's frame). It leans a little toward the middle of the wall
/// so the rival stays in view.
/// </summary>
[StartupPriority(-1)]
public sealed class CameraTarget : Behaviour
{
    [Authored] public string climberName = SceneNames.PlayerMesh;
    [Authored] public float centreLean = 0.45f;
    [Authored] public float smoothTime = 0.12f;
    private Transform? hips;
    private Player? player;
    private Vector3 velocity;

    public override void HandleFrame()
    {
        if (!hips.IsPresent())
        {
            var climber = Find(climberName);
            hips = climber is not null && climber.Transform.ChildCount > 0 ? climber.Transform.GetChild(0) : null;
            player = climber?.GetComponent<Player>();
            if (hips is null) return;
            Transform.Position = Goal(hips.Position);
            velocity = Vector3.Zero;
        }
        // While the climber hangs, a pull drags the hips down: the camera keeps to the rest position
        // so the whole pulled body stays framed and the stretch reads.
        var at = player is { stick: false, jetPack: false } ? Force.newHipsPosition with { X = hips.Position.X } : hips.Position;
        var goal = Goal(at);
        if (!float.IsFinite(goal.X) || !float.IsFinite(goal.Y)) return;
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, goal, ref velocity, smoothTime, Time.DeltaTime);
    }

    private Vector3 Goal(Vector3 p) => new(p.X * (1f - centreLean), p.Y, 0f);
}
