using System.Numerics;

namespace Brisvane.Modules;

/// <summary>
/// Goes back to the world position and rotation it had when it was created. Scale, parent,
/// activity and any body velocity are left alone.
/// </summary>
public class TransformResetable : Resetable
{
    protected Vector3 initialPosition;
    protected Quaternion initialRotation = Quaternion.Identity;

    public Vector3 InitialPosition => initialPosition;

    public Quaternion InitialRotation => initialRotation;

    public override void HandleCreate()
    {
        base.HandleCreate();
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
    }

    /// <summary>Restores the pose first, so the reset listeners see it.</summary>
    public override void OnReset()
    {
        Transform.Position = initialPosition;
        Transform.Rotation = initialRotation;
        base.OnReset();
    }
}
