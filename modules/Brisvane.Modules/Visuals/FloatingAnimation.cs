using System.Numerics;
using Brisvane.Engine;

/// <summary>Bobs its object up and down about its starting local height and spins it slowly about the world up axis.</summary>
public class FloatingAnimation : Behaviour
{
    [Authored] public bool startOnAwake = true;
    /// <summary>Height of the bob above the local height it starts from.</summary>
    [Authored] public float yOffset = 1f;
    /// <summary>Seconds one way up (and again one way down).</summary>
    [Authored] public float duration = 1f;
    [Authored] public Ease translationEaseType = Ease.InOutSine;
    /// <summary>Degrees per second about the world up axis; runs whether or not the bob does.</summary>
    [Authored] public float yRotationSpeed = 1f;

    // The running bob by id (0: none); its handle goes back to the tween service when it stops.
    private int tweenId;

    public override void HandleCreate()
    {
        if (startOnAwake) RestartMovement();
    }

    public override void HandleFrame() => Transform.Rotate(Vector3.UnitY, yRotationSpeed * Time.DeltaTime);

    /// <summary>Starts a new endless bob from the current local height.</summary>
    public void RestartMovement()
    {
        CancelMovement();
        float y = Transform.LocalPosition.Y;
        tweenId = World.Tweens.MoveLocalY(SceneObject, y + yOffset, duration)
            .SetEase(translationEaseType)
            .SetPingPong(0)
            .ReturnWhenStopped().Id;
    }

    /// <summary>Stops the bob where it has brought the object.</summary>
    public void CancelMovement()
    {
        if (tweenId == 0) return;
        World.Tweens.Cancel(tweenId);
        tweenId = 0;
    }
}
