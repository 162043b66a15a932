using System.Numerics;
using Brisvane.Engine;

/// <summary>
/// Holds one limb to the wall. The behaviour's enabled state is the limb's pinned state: whoever
/// enables it also freezes the limb's body, whoever disables it frees the body.
/// </summary>
public class Stick : Behaviour
{
    /// <summary>The world point at which the limb is held.</summary>
    public Vector3 newPosition;

    /// <summary>Game time the limb was last let go (a launch, a jetpack ride), or below 0.</summary>
    public float freedAt = -1f;

    /// <summary>
    /// A limb let go this recently is leaving the wall, not passing a hold: a hold at the knees of a
    /// climber hanging over it would otherwise catch the leg again as the climber launches, and
    /// hold it there launch after launch.
    /// </summary>
    public const float LeavingSeconds = 0.15f;

    public bool Leaving => freedAt >= 0f && Time.Time - freedAt < LeavingSeconds;

    public override void HandleFrame() => Transform.Position = newPosition;

    /// <summary>Pins a limb object where it is now. False (and nothing changes) when the object is not a limb.</summary>
    public static bool Pin(SceneObject limb)
    {
        var holder = limb.GetComponent<Stick>();
        var body = limb.GetComponent<RigidBody>();
        if (holder is null || body is null) return false;
        holder.newPosition = limb.Transform.Position;
        holder.Enabled = true;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        return true;
    }

    /// <summary>Lets a limb object go. False when the object is not a limb.</summary>
    public static bool Free(SceneObject limb)
    {
        var holder = limb.GetComponent<Stick>();
        var body = limb.GetComponent<RigidBody>();
        if (holder is null || body is null) return false;
        if (holder.Enabled) holder.freedAt = holder.Time.Time;
        holder.Enabled = false;
        body.Constraints = RigidbodyConstraints.None;
        return true;
    }
}
