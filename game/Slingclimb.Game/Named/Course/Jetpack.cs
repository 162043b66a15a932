using Brisvane.Engine;
using Slingclimb;
using Slingclimb.Climbing;
using Slingclimb.Feedback;

/// <summary>
/// A jetpack pick-up: carries a climber straight up to <see cref="maxHight"/>. The player takes it
/// only while the pointer is held; the rival whenever its body is inside. Once used, it goes away
/// shortly after something leaves its volume.
/// </summary>
public class Jetpack : Behaviour
{
    [Authored] public float maxHight;
    public Player? player;
    public Nemesis? nemesis;
    public bool used;
    private bool reportedOddHeight;

    public override void HandleTriggerStay(Collider other)
    {
        var obj = other.SceneObject;
        if (!float.IsFinite(maxHight))
        {
            // A ride to a height that is not a number would never end (or end before it starts).
            if (!reportedOddHeight)
            {
                reportedOddHeight = true;
                Brisvane.Debug.LogWarning($"{Name}: the ride's end height {maxHight} is not a number; this pick-up gives no ride.", this);
            }
            return;
        }
        if (obj.Tag == SceneTags.Player && ClimbPointer.Of(World).Held && !used)
        {
            player = Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
            if (player is not null)
            {
                player.maxHightJetpack = maxHight;
                player.stick = true;
                player.jetPack = true;
                player.RunRoutine(player.JetPackCountDown());
                used = true;
                GameSounds.Play(GameSounds.Jetpack);
            }
        }
        if (obj.Tag == SceneTags.Nemesis)
        {
            nemesis = Find(SceneNames.Nemesis)?.GetComponent<Nemesis>();
            if (nemesis is not null)
            {
                nemesis.maxHightJetpack = maxHight;
                nemesis.stick = true;
                nemesis.jetPack = true;
                nemesis.RunRoutine(nemesis.JetPackCountDown());
                used = true;
                GameSounds.Play(GameSounds.Jetpack, 0.4f);
            }
        }
    }

    public override void HandleTriggerExit(Collider other)
    {
        if (used) Destroy(SceneObject, 0.1f);
    }
}
