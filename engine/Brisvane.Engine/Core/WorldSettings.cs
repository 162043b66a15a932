using System.Numerics;

namespace Brisvane.Engine;

/// <summary>The engine settings a world starts with.</summary>
public sealed class WorldSettings
{
    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The logical screen: a portrait phone screen, whatever the window.</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Length of one physics step, seconds.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>Solver substeps per physics step. Four keep a ragdoll's joints within about a third of a
    /// unit under a launch kick (two let them drift twice as far) for about 0.1 ms a step.</summary>
    public int PhysicsSubsteps { get; init; } = 4;

    public Vector3 Gravity { get; init; } = new(0f, -30f, 0f);

    /// <summary>At most this many physics steps run in one frame (a slow frame does not snowball).</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 4;
}
