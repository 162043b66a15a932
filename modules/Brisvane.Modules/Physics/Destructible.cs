using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// An object with an intact and a broken version. A hard enough contact from the right layers,
/// relayed by a chosen <see cref="PhysicsEvents"/>, switches to the broken version, pushes its
/// pieces apart from the impact, plays the explosion effect and announces it. A reset puts every
/// piece back at its authored place and shows the starting version again.
/// </summary>
public class Destructible : Resetable
{
    private const string MissingBrokenObjectWarning = "Need brokenObject reference to generate colliders and rigidbodies.";

    [Authored] public SceneObject? notBrokenObject;
    [Authored] public SceneObject? brokenObject;
    /// <summary>Layers of the objects that can break this, bit n for layer n.</summary>
    [Authored] public int breakMask;
    [Authored(Optional = true)] public PhysicsEvents? breakPhysicsEvent;
    /// <summary>Least impulse magnitude (collision) or destructor speed (trigger) that breaks it.</summary>
    [Authored] public float minimumImpactToBreak = 3f;
    [Authored] public float explosionRadius = 1f;
    [Authored] public float explosionStrengthMultiplier = 1f;
    /// <summary>On collision breaks, the multiplier itself is the strength.</summary>
    [Authored] public bool useFixedExplosionStrength;
    [Authored] public bool isBrokenOnStart;
    /// <summary>An instance of the explosion effect in this hierarchy; detached at creation so it outlives deactivation.</summary>
    [Authored(Optional = true)] public SceneObject? explosionParticleSystem;

    /// <summary>Raised after every explosion.</summary>
    public event Action? onExplode;

    protected bool isBroken;
    protected readonly List<ParticleEffect> particleSystemInstances = new();
    protected readonly Dictionary<RigidBody, (Vector3 localPosition, Quaternion localRotation)> rigidbodies =
        new(ReferenceEqualityComparer.Instance);

    // Entries of the map in capture order, so that the pieces are walked the same way on every run.
    private readonly List<RigidBody> pieces = new();

    // The intact version may be a block of its own that gets shoved about before it breaks: the
    // broken version keeps its authored place beside it, and both go back home on a reset.
    private RigidBody? intactBody;
    private Vector3 intactLocalPosition, brokenLocalPosition, intactInRoot;
    private Quaternion intactLocalRotation = Quaternion.Identity, brokenLocalRotation = Quaternion.Identity;
    private Vector3 brokenOffset;                        // the broken version's place in the intact one's frame
    private Quaternion brokenTurn = Quaternion.Identity; // and its rotation in that frame

    /// <summary>Which version shows; writing a different value switches versions.</summary>
    public bool IsBroken
    {
        get => isBroken;
        set
        {
            if (value == isBroken) return;
            isBroken = value;
            if (value) FollowIntactVersion();
            if (brokenObject.IsPresent()) brokenObject.SetActive(value);
            if (notBrokenObject.IsPresent()) notBrokenObject.SetActive(!value);
        }
    }

    public override void HandleCreate()
    {
        base.HandleCreate();

        if (brokenObject.IsPresent())
        {
            foreach (var body in brokenObject.GetComponentsInChildren<RigidBody>(includeInactive: true))
            {
                if (rigidbodies.ContainsKey(body)) continue;
                rigidbodies.Add(body, (body.Transform.LocalPosition, body.Transform.LocalRotation));
                pieces.Add(body);
            }
        }

        if (notBrokenObject.IsPresent())
        {
            var intact = notBrokenObject.Transform;
            intactBody = notBrokenObject.GetComponent<RigidBody>();
            intactLocalPosition = intact.LocalPosition;
            intactLocalRotation = intact.LocalRotation;
            intactInRoot = Transform.InverseTransformPoint(intact.Position);
            if (brokenObject.IsPresent())
            {
                var broken = brokenObject.Transform;
                brokenLocalPosition = broken.LocalPosition;
                brokenLocalRotation = broken.LocalRotation;
                var inverse = Quaternion.Inverse(intact.Rotation);
                brokenOffset = Vector3.Transform(broken.Position - intact.Position, inverse);
                brokenTurn = inverse * broken.Rotation;
            }
        }

        if (Log.DevelopmentBuild) ReportFrozenPieces();

        if (breakPhysicsEvent.IsPresent())
        {
            breakPhysicsEvent.onCollisionEnter += OnBreakCollision;
            breakPhysicsEvent.onTriggerEnter += OnBreakTrigger;
        }
        else Debug.LogWarning("BreakPhysicsEvent is missing in " + SceneObject.Name + ", the object won't break.", this);

        if (explosionParticleSystem.IsPresent())
        {
            explosionParticleSystem.GetComponentsInChildren(includeInactive: false, particleSystemInstances);
            explosionParticleSystem.Transform.SetParent(null, worldPositionStays: true);
        }

        isBroken = isBrokenOnStart;
        if (brokenObject.IsPresent()) brokenObject.SetActive(isBrokenOnStart);
        if (notBrokenObject.IsPresent()) notBrokenObject.SetActive(!isBrokenOnStart);
    }

    public override void HandleDestroy()
    {
        base.HandleDestroy();
        if (explosionParticleSystem.IsPresent()) World.Destroy(explosionParticleSystem);
    }

    /// <summary>Breaks and explodes unconditionally, also when already broken.</summary>
    public void Explode(Vector3 explosionCenter, float explosionRadius, float explosionStrength)
    {
        IsBroken = true;

        foreach (var body in pieces)
            if (body.IsPresent()) body.AddExplosionForce(explosionStrength, explosionCenter, explosionRadius, 0f, ForceMode.Force);

        if (explosionParticleSystem.IsPresent())
        {
            explosionParticleSystem.Transform.Position = Transform.Position + IntactDrift();
            foreach (var effect in particleSystemInstances)
                if (effect.IsPresent()) effect.Play(true);
        }

        onExplode?.Invoke();
    }

    /// <summary>Explodes from a collision: centred on its contact points, with the impulse (or the fixed strength) as strength.</summary>
    public void Explode(Collision collision)
    {
        Vector3 center = ComputeAverageContactPoint(collision);
        float strength = useFixedExplosionStrength
            ? explosionStrengthMultiplier
            : collision.Impulse.Length() * explosionStrengthMultiplier;
        Explode(center, explosionRadius, strength);
    }

    /// <summary>
    /// The average of the collision's first four contact points. A collision that reports none is
    /// taken to touch at the centre of the other collider's bounds.
    /// </summary>
    public static Vector3 ComputeAverageContactPoint(Collision collision)
    {
        int count = Math.Min(4, collision.ContactCount);
        if (count == 0)
        {
            if (collision.Collider is { } other) return other.Bounds.Center;
            return collision.SceneObject is { } obj ? obj.Transform.Position : Vector3.Zero;
        }

        Span<Vector3> buffer = stackalloc Vector3[4];
        var contacts = collision.Contacts;
        for (int i = 0; i < count; i++) buffer[i] = contacts[i].Point;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < count; i++) sum += buffer[i];
        return sum / count;
    }

    /// <summary>Listeners see the broken state first; then the effects stop and clear, the pieces go back and the starting version shows.</summary>
    public override void OnReset()
    {
        base.OnReset();

        foreach (var effect in particleSystemInstances)
            if (effect.IsPresent()) effect.Stop(true, true);

        foreach (var body in pieces)
        {
            if (!body.IsPresent()) continue;
            var (localPosition, localRotation) = rigidbodies[body];
            body.Velocity = Vector3.Zero;
            body.Transform.LocalPosition = localPosition;
            body.Transform.LocalRotation = localRotation;
        }

        if (notBrokenObject.IsPresent() && brokenObject.IsPresent())
        {
            if (intactBody.IsPresent())
            {
                intactBody.Velocity = Vector3.Zero;
                intactBody.AngularVelocity = Vector3.Zero;
            }
            notBrokenObject.Transform.LocalPosition = intactLocalPosition;
            notBrokenObject.Transform.LocalRotation = intactLocalRotation;
            brokenObject.Transform.LocalPosition = brokenLocalPosition;
            brokenObject.Transform.LocalRotation = brokenLocalRotation;
        }

        IsBroken = isBrokenOnStart;
    }

    /// <summary>Authoring tool ("Add colliders and rigidbodies"): every mesh under the broken version becomes a physical piece.</summary>
    public void AddCollidersAndRigidbodies()
    {
        if (!brokenObject.IsPresent())
        {
            Debug.LogWarning(MissingBrokenObjectWarning, this);
            return;
        }

        foreach (var filter in brokenObject.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            var piece = filter.SceneObject;
            // The container itself is no piece: a body on it would carry every piece as one.
            if (piece == brokenObject) continue;
            if (piece.GetComponent<RigidBody>() is null) piece.AddComponent<RigidBody>();
            if (piece.GetComponent<Collider>() is null) piece.AddComponent<BoxCollider>();
        }
    }

    // A piece of the broken version (a child of it) with no body anywhere in it would hang where
    // it was built when the rest flies apart: the authoring tool was not run, or not after the
    // pieces were made.
    private void ReportFrozenPieces()
    {
        if (!brokenObject.IsPresent()) return;
        var frozen = new List<string>();
        foreach (var child in brokenObject.Transform.Children)
            if (child.SceneObject.GetComponentInChildren<RigidBody>(includeInactive: true) is null)
                frozen.Add(brokenObject.Name + "/" + child.Name);
        if (frozen.Count == 0) return;
        string names = string.Join(", ", frozen.Take(3)) + (frozen.Count > 3 ? ", ..." : "");
        string which = frozen.Count == 1
            ? $"a piece of its broken version ({names}) has no rigid body and will not move"
            : $"{frozen.Count} pieces of its broken version ({names}) have no rigid body and will not move";
        Debug.LogWarning($"Destructible {Name}: {which} when it breaks. Call AddCollidersAndRigidbodies() once its broken version is built.", this);
    }

    // How far the intact version has moved from its authored place beside this object.
    private Vector3 IntactDrift() =>
        notBrokenObject.IsPresent() ? notBrokenObject.Transform.Position - Transform.TransformPoint(intactInRoot) : Vector3.Zero;

    // The broken version shows where the intact one is now, turned as it is, and its pieces fly on
    // at the speed the block had. A version that never moved is left exactly where it was built.
    private void FollowIntactVersion()
    {
        if (!notBrokenObject.IsPresent() || !brokenObject.IsPresent()) return;
        var intact = notBrokenObject.Transform;
        var broken = brokenObject.Transform;
        var position = intact.Position + Vector3.Transform(brokenOffset, intact.Rotation);
        var rotation = intact.Rotation * brokenTurn;
        if (Vector3.DistanceSquared(position, broken.Position) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, broken.Rotation)) < 1f - 1e-7f)
            broken.SetPositionAndRotation(position, rotation);
        if (!intactBody.IsPresent()) return;
        var velocity = intactBody.Velocity;
        var spin = intactBody.AngularVelocity;
        if (velocity == Vector3.Zero && spin == Vector3.Zero) return;
        foreach (var body in pieces)
        {
            if (!body.IsPresent()) continue;
            body.Velocity = velocity;
            body.AngularVelocity = spin;
        }
    }

    private void OnBreakCollision(Collision collision)
    {
        if (isBroken) return;
        if (!breakMask.ContainsLayer(collision.SceneObject.Layer)) return;
        if (collision.Impulse.LengthSquared() < minimumImpactToBreak * minimumImpactToBreak) return;
        Explode(collision);
    }

    private void OnBreakTrigger(Collider other)
    {
        if (isBroken) return;
        var entered = other.SceneObject;
        if (!breakMask.ContainsLayer(entered.Layer)) return;
        var destructor = entered.GetComponent<Destructor>();
        if (destructor is null) return;
        if (destructor.getVelocity is not { } getVelocity)
        {
            if (Log.DevelopmentBuild && !destructor.reportedNoVelocity)
            {
                destructor.reportedNoVelocity = true;
                Debug.LogWarning($"Destructor on {entered.Name} has no getVelocity, so it breaks nothing (it entered {Name}). Set its getVelocity to report its speed.", destructor);
            }
            return;
        }
        float speed = getVelocity();
        if (speed < minimumImpactToBreak) return;
        Vector3 center = other.ClosestPointOnBounds(Transform.Position);
        // On this path the fixed strength plays no part.
        Explode(center, explosionRadius, speed * explosionStrengthMultiplier);
    }
}
