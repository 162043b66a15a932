using System.Numerics;
using Brisvane.Engine;
using Slingclimb;
using Slingclimb.Climbing;

/// <summary>
/// The slingshot: press, drag down to pull the hanging climber's hips back, release to launch it
/// up with a force that grows with the drag. Shows the tutorial hint until the first pull.
/// </summary>
public class Force : Behaviour
{
    [Authored] public SceneObject? tuto;
    public Player? force;
    public Vector3 mousePressDownPos;
    public Vector3 mouseReleasePos;

    // Per world, so games running side by side (tests in parallel) keep their own.
    private static readonly PerWorldValue<Vector3> hipsRest = new();

    /// <summary>The hips' rest position, from which the pull is measured.</summary>
    public static Vector3 newHipsPosition
    {
        get => hipsRest.Value;
        set => hipsRest.Value = value;
    }

    public float slingShotStepBack;
    public bool tutovalidation;
    private bool reportedOddPointer;

    /// <summary>Drag steps already sounded in this pull (each one a creak a little higher).</summary>
    private int pullSteps;

    /// <summary>The climber could be pulled in the last frame.</summary>
    private bool wasPullable;

    public override void HandleFrame()
    {
        if (!force.IsPresent())
        {
            force = Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
            if (force is null) return;
            // A new climber starts from where the pointer is: a press made before it existed (the
            // panel button that created it, say) must not launch it on its release.
            var at = ClimbPointer.Of(World).Position;
            if (Usable(at)) mousePressDownPos = new Vector3(at, 0f);
        }
        if (!tutovalidation && tuto is not null) tuto.SetActive(true);
        if (force.stick || force.end || force.jetPack)
        {
            wasPullable = false;
            return;
        }

        var input = ClimbPointer.Of(World);
        // A pointer position that is not a number (a broken replay, a faulty input source) gives a
        // drag of no length anyone can tell: the frame neither presses, pulls nor launches.
        if (!Usable(input.Position)) return;
        var pointer = new Vector3(input.Position, 0f);
        // A finger still down from the grab (held through a star, say) pulls only as far as it is
        // dragged from here on: measured from the last pull's press, letting go would launch the
        // climber by surprise.
        bool heldIntoHang = !wasPullable && input.Held && !input.Down;
        wasPullable = true;
        if (input.Down || heldIntoHang)
        {
            mousePressDownPos = pointer;
            pullSteps = 0;
        }

        if (input.Held && pointer.Y < mousePressDownPos.Y)
        {
            tutovalidation = true;
            if (tuto is not null) tuto.SetActive(false);
            float d = Vector3.Distance(mousePressDownPos, pointer);
            slingShotStepBack = Slingshot.PullBack(d);
            int step = Slingshot.CreakStep(d);
            if (step > pullSteps)
            {
                pullSteps = step;
                Slingshot.Creak(step);
            }
            if (force.Transform.ChildCount > 0)
            {
                var p = newHipsPosition;
                force.Transform.GetChild(0).Position = new Vector3(p.X, p.Y - Slingshot.HipsDrop(slingShotStepBack), p.Z);
            }
        }

        if (input.Up && pointer.Y < mousePressDownPos.Y)
        {
            var rb = force.rb;
            if (rb is not null) rb.Velocity = Vector3.Zero;
            mouseReleasePos = pointer;
            float d = Vector3.Distance(mousePressDownPos, mouseReleasePos);
            force.Unstick();
            float f = Slingshot.LaunchForce(d);
            rb?.AddForce(new Vector3(0f, f, 0f));
            force.stick = true;
            Slingshot.Release(f);
            pullSteps = 0;
        }
    }

    private bool Usable(Vector2 pointer)
    {
        if (float.IsFinite(pointer.X) && float.IsFinite(pointer.Y)) return true;
        if (!reportedOddPointer)
        {
            reportedOddPointer = true;
            Brisvane.Debug.LogWarning($"{Name}: the pointer is at {pointer}, not a place on the screen; such frames neither pull nor launch the climber.", this);
        }
        return false;
    }
}
