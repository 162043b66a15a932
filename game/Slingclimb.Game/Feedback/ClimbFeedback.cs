using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Feedback;

/// <summary>
/// Punch for the player's launches and grabs: a short camera shake (a small one on launch, a
/// sharper one on a grab), and during a pull the body's upper half follows the pulled hips so the
/// climber stretches as one. It watches the climber's flags and limbs; it changes nothing the
/// physics sees (the shake is taken off again before the camera follow runs, the stretch moves
/// only the looks).
/// </summary>
[StartupPriority(-2)]
public sealed class ClimbFeedback : Behaviour
{
    [Authored] public float launchShake = 0.35f;
    [Authored] public float grabShake = 0.9f;
    [Authored] public float shakeSeconds = 0.22f;
    private Player? player;
    private Transform? hips, chestLook, headLook;
    private bool wasFree, wasPinned;
    private Vector3 applied;
    private float shakeUntil = -1f, shakeStrength;

    public override void HandleFrame()
    {
        // Take last frame's shake off before the camera follow smooths from here.
        Transform.Position -= applied;
        applied = Vector3.Zero;

        if (!player.IsPresent())
        {
            player = Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
            if (player is null || player.Transform.ChildCount == 0) return;
            hips = player.Transform.GetChild(0);
            chestLook = FindLook(player, "Chest");
            headLook = FindLook(player, "Head");
            wasFree = player.stick;
            wasPinned = Pinned(player);
        }
        bool free = player.stick, pinned = Pinned(player);
        if (!player.end)
        {
            if (free && !wasFree && !player.jetPack) Shake(launchShake);
            if (pinned && !wasPinned && free) Shake(grabShake);
        }
        wasFree = free;
        wasPinned = pinned;
    }

    public override void HandleLateFrame()
    {
        Stretch();
        if (shakeUntil < 0f) return;
        float left = shakeUntil - Time.Time;
        if (left <= 0f)
        {
            shakeUntil = -1f;
            return;
        }
        float k = shakeStrength * (left / shakeSeconds);
        float t = Time.Time * 60f;
        applied = new Vector3(MathF.Sin(t * 1.7f) * k, MathF.Cos(t * 2.3f) * k, 0f);
        Transform.Position += applied;
    }

    private void Shake(float strength)
    {
        shakeStrength = strength;
        shakeUntil = Time.Time + shakeSeconds;
    }

    /// <summary>While pulled, the chest and head looks follow the hips part of the way down.</summary>
    private void Stretch()
    {
        if (player is null || hips is null) return;
        float pull = !player.stick && !player.jetPack && !player.end ? MathF.Max(0f, Force.newHipsPosition.Y - hips.Position.Y) : 0f;
        Follow(chestLook, pull * 0.55f);
        Follow(headLook, pull * 0.35f);
    }

    private static void Follow(Transform? look, float down)
    {
        if (look?.Parent is not { } part) return;
        look.Position = part.Position - new Vector3(0f, down, 0f);
    }

    private static Transform? FindLook(Player p, string part)
    {
        foreach (var body in p.SceneObject.GetComponentsInChildren<RigidBody>())
            if (body.Name == part) return body.Transform.Find("Look");
        return null;
    }

    private static bool Pinned(Player p) => p.stickyParts.Length > 0 && p.stickyParts[0] is { } limb && limb.GetComponent<Stick>() is { Enabled: true };
}
