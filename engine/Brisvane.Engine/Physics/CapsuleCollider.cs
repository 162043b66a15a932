namespace Brisvane.Engine;

public sealed class CapsuleCollider : Collider
{
    [Authored] public float radius = 0.5f;
    [Authored] public float height = 2f;
    [Authored] public int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            OnShapeChanged();
        }
    }

    /// <summary>Total height, end cap to end cap.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            OnShapeChanged();
        }
    }

    /// <summary>The local axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            direction = Math.Clamp(value, 0, 2);
            OnShapeChanged();
        }
    }
}
