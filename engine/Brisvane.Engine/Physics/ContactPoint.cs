using System.Numerics;

namespace Brisvane.Engine;

/// <summary>One point of a solid contact, in world space; the normal points away from the other collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
