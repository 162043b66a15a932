using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// Relays its object's trigger and collision notifications as events, unfiltered, so that code
/// on another object can react to this one's contacts.
/// </summary>
public class PhysicsEvents : Behaviour
{
    public event Action<Collider>? onTriggerEnter;
    public event Action<Collider>? onTriggerStay;
    public event Action<Collider>? onTriggerExit;
    public event Action<Collision>? onCollisionEnter;
    public event Action<Collision>? onCollisionStay;
    public event Action<Collision>? onCollisionExit;

    public override void HandleTriggerEnter(Collider other) => onTriggerEnter?.Invoke(other);

    public override void HandleTriggerStay(Collider other) => onTriggerStay?.Invoke(other);

    public override void HandleTriggerExit(Collider other) => onTriggerExit?.Invoke(other);

    public override void HandleCollisionEnter(Collision collision) => onCollisionEnter?.Invoke(collision);

    public override void HandleCollisionStay(Collision collision) => onCollisionStay?.Invoke(collision);

    public override void HandleCollisionExit(Collision collision) => onCollisionExit?.Invoke(collision);
}
