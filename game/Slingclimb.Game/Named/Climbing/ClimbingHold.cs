using Brisvane.Engine;
using Slingclimb;
using Slingclimb.Climbing;

/// <summary>
/// A hold's trigger volume: an arm or the left leg that passes through is caught at once; the
/// right leg only with a press in that same frame. It catches one limb and nothing else, and not
/// a limb that is just leaving the wall (<see cref="Stick.Leaving"/>); the rival then hangs
/// from it whole (<see cref="Nemesis.CaughtByHold"/>).
/// </summary>
public class ClimbingHold : Behaviour
{
    public override void HandleTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        string name = obj.Name;
        bool qualifies = name.Contains(SceneNames.RightArm, StringComparison.Ordinal)
                         || name.Contains(SceneNames.LeftArm, StringComparison.Ordinal)
                         || name.Contains(SceneNames.LeftLeg, StringComparison.Ordinal)
                         || (name.Contains(SceneNames.RightLeg, StringComparison.Ordinal) && ClimbPointer.Of(World).Down);
        if (!qualifies || obj.GetComponent<Stick>() is { Leaving: true }) return;
        if (!Stick.Pin(obj)) return;
        // The rival hangs from a hold as from the wall; the player's climber waits for its grab.
        obj.Transform.Parent?.SceneObject.GetComponent<Nemesis>()?.CaughtByHold();
    }
}
