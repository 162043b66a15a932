namespace Brisvane.Engine;

public sealed class SphereCollider : Collider
{
    [Authored] public float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            OnShapeChanged();
        }
    }
}
