using Brisvane.Engine;
using Slingclimb;
using Slingclimb.Climbing;

/// <summary>
/// A hold's trigger volume: an arm or the left leg that passes through is caught at once; the
/// right leg only with a press in that same frame. It catches one limb and nothing else.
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
        if (!qualifies) return;
        Stick.Pin(obj);
    }
}
