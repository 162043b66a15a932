using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Climbing;

/// <summary>
/// A climber's hanging pose: where each of its bodies sits around the hips when it hangs upright,
/// taken as it is made (hanging on the wall, head up). A grab puts the body back in that pose
/// around wherever the hips are, before the limbs are pinned: a climber that tumbled in flight
/// takes the wall the way a person does, hands above and feet below, instead of hanging on by
/// whatever limbs were where (head down, as often as not). The hips do not move, so how high a
/// grab is, and the pull and launch from it, are as they were.
/// </summary>
internal sealed class ClimberPose
{
    private readonly RigidBody[] bodies;
    private readonly Vector3[] offsets;
    private readonly Quaternion[] rotations;

    private ClimberPose(RigidBody[] bodies, Vector3[] offsets, Quaternion[] rotations)
    {
        this.bodies = bodies;
        this.offsets = offsets;
        this.rotations = rotations;
    }

    /// <summary>The pose the climber is in now, around its hips (the first child); null without hips.</summary>
    public static ClimberPose? Take(Behaviour climber)
    {
        var hips = ClimberLimbs.Hips(climber);
        if (hips is null) return null;
        var found = new List<RigidBody>();
        foreach (var child in climber.Transform.Children)
            if (child.SceneObject.GetComponent<RigidBody>() is { } body) found.Add(body);
        var bodies = found.ToArray();
        var offsets = new Vector3[bodies.Length];
        var rotations = new Quaternion[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            offsets[i] = bodies[i].Transform.Position - hips.Position;
            rotations[i] = bodies[i].Transform.Rotation;
        }
        return new ClimberPose(bodies, offsets, rotations);
    }

    /// <summary>Every body back in the pose around the hips' place now, at rest.</summary>
    public void Upright(Transform hips)
    {
        var at = hips.Position;
        for (int i = 0; i < bodies.Length; i++)
        {
            var body = bodies[i];
            if (!body.IsPresent()) continue;
            body.Transform.Position = at + offsets[i];
            body.Transform.Rotation = rotations[i];
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
