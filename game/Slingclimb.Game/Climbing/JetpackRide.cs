using Brisvane.Engine;

namespace Slingclimb.Climbing;

/// <summary>
/// The jetpack ride as a routine body: grab effects hidden, the body settled, a lift while
/// belowTarget holds, then the effects shown, landed called, the jetpack hidden, the body
/// settled again and free called. A ride that has ended (or never begun) is run again for
/// the climber's next jetpack, so a ride allocates nothing.
/// </summary>
public sealed class JetpackRide : System.Collections.IEnumerator
{
    private RigidBody? rb;
    private ParticleEffect[] woof = Array.Empty<ParticleEffect>();
    private ParticleEffect? impact;
    private SceneObject? jetpackModel;
    private Func<bool> belowTarget = static () => false;
    private Action landed = static () => { };
    private Action free = static () => { };
    private int step; // 0: not begun, 1: under way, 2: ended

    /// <summary>A ride of the list that is not under way (a new one joins the list when all are), set to begin.</summary>
    public static JetpackRide Next(List<JetpackRide> rides, RigidBody? rb, ParticleEffect[] woof, ParticleEffect? impact,
        SceneObject? jetpackModel, Func<bool> belowTarget, Action landed, Action free)
    {
        JetpackRide? ride = null;
        foreach (var r in rides)
            if (r.step != 1)
            {
                ride = r;
                break;
            }
        if (ride is null)
        {
            ride = new JetpackRide();
            rides.Add(ride);
        }
        ride.rb = rb;
        ride.woof = woof;
        ride.impact = impact;
        ride.jetpackModel = jetpackModel;
        ride.belowTarget = belowTarget;
        ride.landed = landed;
        ride.free = free;
        ride.step = 0;
        return ride;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        if (step == 0)
        {
            step = 1;
            ClimberLimbs.ShowGrabEffects(woof, impact, false);
            ClimberLimbs.Settle(rb);
            // A kinematic round trip drops the forces still pending on the body.
            if (rb is not null)
            {
                rb.IsKinematic = true;
                rb.IsKinematic = false;
            }
        }
        if (step != 1) return false;
        if (belowTarget()) return true;
        step = 2;
        ClimberLimbs.ShowGrabEffects(woof, impact, true);
        landed();
        ClimberLimbs.SetActive(jetpackModel, false);
        ClimberLimbs.Settle(rb);
        free();
        return false;
    }

    public void Reset() => step = 0;
}
