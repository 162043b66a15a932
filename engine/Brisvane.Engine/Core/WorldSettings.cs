using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The engine settings a world starts with. A value that would stop the frame (no physics step,
/// no substep, a screen without pixels, a gravity that is not finite) is refused where it is set:
/// one log line names the setting and the value, and the setting keeps its default.
/// </summary>
public sealed class WorldSettings
{
    private readonly int screenWidth = 1080;
    private readonly int screenHeight = 1920;
    private readonly float fixedDeltaTime = 1f / 60f;
    private readonly int physicsSubsteps = 4;
    private readonly Vector3 gravity = new(0f, -30f, 0f);
    private readonly int maxPhysicsStepsPerFrame = 4;

    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The logical screen: a portrait phone screen, whatever the window.</summary>
    public int ScreenWidth
    {
        get => screenWidth;
        init
        {
            if (AtLeastOne(value, nameof(ScreenWidth), screenWidth)) screenWidth = value;
        }
    }

    public int ScreenHeight
    {
        get => screenHeight;
        init
        {
            if (AtLeastOne(value, nameof(ScreenHeight), screenHeight)) screenHeight = value;
        }
    }

    /// <summary>Length of one physics step, seconds.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        init
        {
            if (value > 0f && float.IsFinite(value)) fixedDeltaTime = value;
            else Refuse(nameof(FixedDeltaTime), value, "is not a positive number of seconds", fixedDeltaTime);
        }
    }

    /// <summary>Solver substeps per physics step. Four keep a ragdoll's joints within about a third of a
    /// unit under a launch kick (two let them drift twice as far) for about 0.1 ms a step.</summary>
    public int PhysicsSubsteps
    {
        get => physicsSubsteps;
        init
        {
            if (AtLeastOne(value, nameof(PhysicsSubsteps), physicsSubsteps)) physicsSubsteps = value;
        }
    }

    public Vector3 Gravity
    {
        get => gravity;
        init
        {
            if (PhysicsMath.IsFinite(value)) gravity = value;
            else Refuse(nameof(Gravity), value, "is not finite", gravity);
        }
    }

    /// <summary>At most this many physics steps run in one frame (a slow frame does not snowball).</summary>
    public int MaxPhysicsStepsPerFrame
    {
        get => maxPhysicsStepsPerFrame;
        init
        {
            if (AtLeastOne(value, nameof(MaxPhysicsStepsPerFrame), maxPhysicsStepsPerFrame)) maxPhysicsStepsPerFrame = value;
        }
    }

    private static bool AtLeastOne(int value, string member, int kept)
    {
        if (value >= 1) return true;
        Refuse(member, value, "is less than 1", kept);
        return false;
    }

    private static void Refuse<T>(string member, T value, string rule, T kept) =>
        Log.Error($"WorldSettings: {member} {value} {rule}; it stays {kept}.");
}
