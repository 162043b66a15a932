using Brisvane.Engine;
using Slingclimb;
using Slingclimb.Climbing;
using Slingclimb.Feedback;

/// <summary>
/// A star: collected by the player's climber touching it while the pointer is held. Child 0 and
/// child 2 are its visible meshes, child 1 its collection burst.
/// </summary>
public class Star : Behaviour
{
    public bool grab;

    public override void HandleTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != SceneTags.Player || !ClimbPointer.Of(World).Held || grab) return;
        grab = true;
        Player.starsCount++;
        GameSounds.Play(GameSounds.Star);
        var t = Transform;
        if (t.ChildCount > 0 && t.GetChild(0).SceneObject.GetComponent<MeshRenderer>() is { } front) front.Enabled = false;
        if (t.ChildCount > 2 && t.GetChild(2).SceneObject.GetComponent<MeshRenderer>() is { } back) back.Enabled = false;
        if (t.ChildCount > 1 && t.GetChild(1).SceneObject.GetComponent<ParticleEffect>() is { } burst) burst.Play();
        Destroy(SceneObject, 1.5f);
    }
}
