using System.Numerics;

namespace Brisvane.Engine;

public sealed class BoxCollider : Collider
{
    [Authored] public Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the object's local units (scaled by the object's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            OnShapeChanged();
        }
    }
}
