/*
 * Carries a cast's contact data; owner lookups go through the collider, so a default value throws
 * on them.
 */
using System.Numerics;

namespace Brisvane.Engine;

/// <summary>What a ray or sphere cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>
    /// Null when the collider has no attached body.
    /// </summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
