using Slingclimb.Feedback;
using static Slingclimb.Climbing.ClimberTuning;

namespace Slingclimb.Climbing;

/// <summary>
/// The slingshot's arithmetic and its sounds: how far a drag pulls the hips back, how hard the
/// release pushes, how full the pull meter is, and when the band creaks. <see cref="Force"/>
/// does the press, pull and launch with it; the pull meter shows it.
/// </summary>
public static class Slingshot
{
    /// <summary>The pull of a drag of <paramref name="drag"/> pixels: <see cref="FullPull"/> at <see cref="FullDrag"/>, growing on past it.</summary>
    public static float PullBack(float drag) => FullPull * drag / FullDrag;

    /// <summary>How far below their rest the hips are drawn for a pull (no farther than the full pull).</summary>
    public static float HipsDrop(float pullBack) => Math.Clamp(pullBack, 0f, FullPull);

    /// <summary>How full a pull is, from 0 to 1.</summary>
    public static float Power(float pullBack) => Math.Clamp(pullBack * (1f / FullPull), 0f, 1f);

    /// <summary>The push for a drag of d pixels: 12000 for the shortest, 19000 from <see cref="FullDrag"/> on.</summary>
    public static float LaunchForce(float d) => Math.Clamp(d * (MaxForce - MinForce) / FullDrag + MinForce, MinForce, MaxForce);

    /// <summary>The creaks a drag has reached: one per <see cref="PullStep"/> pixels, up to the full drag.</summary>
    public static int CreakStep(float drag) => (int)(MathF.Min(drag, FullDrag) / PullStep);

    /// <summary>The band's creak for a step of the pull, a little higher each step.</summary>
    public static void Creak(int step) => GameSounds.Play(GameSounds.Pull, 0.7f, 0.8f + 0.06f * step);

    /// <summary>The release, higher for a harder push.</summary>
    public static void Release(float force) => GameSounds.Play(GameSounds.Launch, 1f, 0.9f + 0.3f * (force - MinForce) / (MaxForce - MinForce));
}
